using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>
/// The rifle as the content generator builds it (rig, cameras, interface, wiring) in a headless
/// crowd scene with a ground collider, input routing and a preference store, placed above the
/// ground looking along +z; its start-up has run.
/// </summary>
internal sealed class SniperWorld : IDisposable
{
    public static readonly Vector3 RigPosition = new(0f, 10f, -20f);

    private readonly TempDirectory _data;
    private readonly bool _ownsData;

    public SniperWorld(float? storedRotateSpeed = null, TempDirectory? data = null, Action<Sniper>? configure = null)
    {
        _ownsData = data is null;
        _data = data ?? new TempDirectory();
        Crowd = new CrowdWorld();
        Prefs = new PreferenceStore(_data.Path, Loop.Log);
        if (storedRotateSpeed is { } speed)
            Prefs.SetFloat("RotateSpeed", speed);
        Loop.Services.Register(Prefs);
        Router = InputRouter.Install(Loop);

        var builder = new RigBuilder(new MaterialSet(), forPlay: true, FxTemplateBuilder.GroundHit());
        var rig = builder.Build(RigPosition, 0f);
        Interface = SniperInterfaceBuilder.Build(rig, builder.ScopeView);
        Sniper = rig.GetComponent<Sniper>()!;
        configure?.Invoke(Sniper);
        Scene.Add(rig);
        Scene.Add(Interface);
        Ground = Scene.CreateObject("ground collider");
        Ground.Layer = Layers.Ground;
        Ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 0.2f, 200f);
        Ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
        Loop.Step();
    }

    public CrowdWorld Crowd { get; }

    public GameLoop Loop => Crowd.Loop;

    public Scene Scene => Crowd.Scene;

    public PreferenceStore Prefs { get; }

    public InputRouter Router { get; }

    public Sniper Sniper { get; }

    public GameObject Interface { get; }

    public GameObject Ground { get; }

    public Transform Rig => Sniper.Transform;

    public Camera Main => Sniper.m_cam!;

    public TempDirectory Data => _data;

    /// <summary>The rig's aim as signed pitch and yaw.</summary>
    public Vector2 Aim
    {
        get
        {
            var e = EulerMath.ToEuler(Rig.Rotation);
            return new Vector2(EulerMath.Wrap180(e.X), EulerMath.Wrap180(e.Y));
        }
    }

    public void Seconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Loop.Options.FixedStep - 1e-4f);
        for (var i = 0; i < frames; i++)
            Loop.Step();
    }

    /// <summary>Where an interface element is on screen: its centre in pixels.</summary>
    public Vector2 CentreOf(string path) => Interface.Transform.Find(path)!.GameObject.GetComponent<UiRect>()!.ComputeScreenRect(Loop.Screen).Center;

    public void Dispose()
    {
        if (_ownsData)
            _data.Dispose();
    }
}
