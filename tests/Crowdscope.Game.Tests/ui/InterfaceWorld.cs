using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>
/// A headless level scene holding only the level interface the content generator makes, with
/// the two stores in a fresh data directory and input routed as in the game, so clicks land
/// on the controls the way the player's do.
/// </summary>
internal sealed class InterfaceWorld : IDisposable
{
    private readonly TempDirectory _dir = new();

    public InterfaceWorld(Action<GameStores>? stored = null, int width = 1280, int height = 720, ISceneSource? scene = null)
    {
        Loop = new GameLoop(new LoopOptions { Seed = 5, FixedStep = 1f / 60f, ScreenWidth = width, ScreenHeight = height });
        Prefs = new PreferenceStore(_dir.Path, Loop.Log);
        Stores = new GameStores(Prefs, new SaveStore(_dir.Path, Loop.Log));
        Loop.Services.Register(Prefs);
        Loop.Services.Register(Stores.Save);
        Loop.Services.Register(Stores);
        Router = InputRouter.Install(Loop);
        stored?.Invoke(Stores);
        Loop.LoadScene(scene ?? new DelegateSceneSource("level", s =>
        {
            Entry = LevelInterfaceBuilder.TargetEntry();
            s.Add(LevelInterfaceBuilder.Build(Entry));
            Loads++;
        }));
        Loop.Step();
    }

    public GameLoop Loop { get; }

    public PreferenceStore Prefs { get; }

    public GameStores Stores { get; }

    public InputRouter Router { get; }

    public GameObject Entry { get; private set; } = null!;

    /// <summary>How many times the scene has been loaded (a reload adds one).</summary>
    public int Loads { get; private set; }

    public Scene Scene => Loop.ActiveScene;

    public LevelUI UI => Scene.FindComponent<LevelUI>(includeInactive: true)!;

    public string PrefsPath => Prefs.Path;

    /// <summary>Presses and releases the pointer on the middle of the button, as the player does, and runs the frame.</summary>
    public void Click(UiButton? button)
    {
        Assert.NotNull(button);
        var at = button.GetComponent<UiRect>()!.ComputeScreenRect().Center;
        Assert.Same(button.GameObject, UiWorld.Of(Scene).Raycast(at)?.GameObject);
        var queue = Loop.Services.Get<InputQueue>();
        queue.PointerDown(0, at);
        queue.PointerUp(0, at);
        Loop.Step();
    }

    public void Seconds(double seconds) => Loop.RunSeconds(seconds);

    public void Dispose() => _dir.Dispose();

    /// <summary>The rectangle of a drawn element, in pixels.</summary>
    public static RectF RectOf(Component c) => c.GetComponent<UiRect>()!.ComputeScreenRect();

    public static Vector2 CenterOf(Component c) => RectOf(c).Center;

    /// <summary>True when the two rectangles share some area (touching edges do not count).</summary>
    public static bool Overlap(RectF a, RectF b) =>
        a.X < b.XMax - 0.01f && b.X < a.XMax - 0.01f && a.Y < b.YMax - 0.01f && b.Y < a.YMax - 0.01f;
}
