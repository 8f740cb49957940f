using System.Collections;
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Shows the crowd of one sniper post through one vision scope, without the level flow: it puts
/// the rig at the post looking at the middle of its slots (or, with <see cref="FollowSlot"/>,
/// keeping the aim on one slot's character), loads a random character on every slot (about half
/// of them forced to carry a clue), then plays a script in game time: the crowd walks, a shot
/// lands on the ground beside a character at <see cref="ShotAt"/> (everyone within 10 runs away,
/// then stands shaking), and at <see cref="DeathAt"/> the followed character, or the one nearest
/// the middle of the view, dies. The chosen vision camera follows the main camera every frame and
/// draws into a screen-sized texture shown inside a circle in the middle of the screen, lined up
/// with the main view. The main view is zoomed in, so the rifle model is hidden as while scoping.
/// </summary>
public sealed class CrowdShowcase : Component
{
    /// <summary>Index of the post among the scene's posts, in scene order.</summary>
    public int PostIndex;

    public ScopeType Scope = ScopeType.Item;

    /// <summary>Seconds after the start when the shot lands; negative: no shot.</summary>
    public float ShotAt = 6f;

    /// <summary>Seconds after the start when one character dies; negative: nobody dies.</summary>
    public float DeathAt = 9f;

    /// <summary>Field of view of the main camera; 0 frames the post's slots (or, following, is the post's zoom).</summary>
    public float FieldOfView;

    /// <summary>Slot (counted from 0) whose character the aim follows, and who takes the shot's fright and the death; -1 looks at the middle of the slots.</summary>
    public int FollowSlot = -1;

    /// <summary>The effect left where the shot hits the ground; none shows nothing.</summary>
    public GameObject? m_groundHitFX;

    /// <summary>
    /// The player plays the post: the rig's rifle gets the post's limits, zoom and the scope, and
    /// its own interface aims, zooms and shoots; nothing is scripted and the view is not framed.
    /// </summary>
    public bool Play;

    private const float GroundHitLifetime = 3f;

    /// <summary>The crowd may wander this far from the slots; the fitted view keeps it in sight.</summary>
    private const float WanderMargin = 6f;

    /// <summary>Where the aim and the view centre meet a character: its chest.</summary>
    private static readonly Vector3 Chest = new(0f, 1.2f, 0f);

    [NonSerialized]
    private readonly List<CharacterHolder> _slots = new();

    [NonSerialized]
    private readonly List<Character> _characters = new();

    [NonSerialized]
    private readonly List<Character> _scared = new();

    [NonSerialized]
    private Camera? _main;

    [NonSerialized]
    private Camera? _vision;

    [NonSerialized]
    private SniperPos? _post;

    [NonSerialized]
    private UiText? _caption;

    [NonSerialized]
    private double _startTime;

    [NonSerialized]
    private Sniper? _rifle;

    public SniperPos? Post => _post;

    /// <summary>The post's spawn slots, child order.</summary>
    public IReadOnlyList<CharacterHolder> Slots => _slots;

    /// <summary>The characters the slots reported, in the order they did.</summary>
    public IReadOnlyList<Character> Characters => _characters;

    public Camera? MainCamera => _main;

    /// <summary>The character the aim follows; none without a followed slot or before its load.</summary>
    public Character? Featured => FollowSlot >= 0 && FollowSlot < _slots.Count ? _slots[FollowSlot].CurrentCharacter : null;

    /// <summary>The active vision camera, the one that follows the main camera.</summary>
    public Camera? VisionCamera => _vision;

    /// <summary>The texture the vision camera draws and the scope view shows.</summary>
    public RenderTexture? ScopeTexture => _vision?.TargetTexture;

    /// <summary>Where the shot met the ground; none before the shot or when it met no ground.</summary>
    [field: NonSerialized]
    public Vector3? ShotPoint { get; private set; }

    /// <summary>The characters the shot sent running.</summary>
    public IReadOnlyList<Character> Scared => _scared;

    /// <summary>The character that died at <see cref="DeathAt"/>; none before.</summary>
    [field: NonSerialized]
    public Character? Victim { get; private set; }

    /// <summary>Seconds of game time since the showcase started.</summary>
    public float Elapsed => (float)(Loop.Time.GameTime - _startTime);

    protected override void OnEnable() => SceneEvents.Of(Scene).OnLoadCharater += CharacterHolder_OnLoadCharater;

    protected override void OnDisable() => SceneEvents.Of(Scene).OnLoadCharater -= CharacterHolder_OnLoadCharater;

    protected override void Start()
    {
        _startTime = Loop.Time.GameTime;
        if (!BindRig() || !ChoosePost())
            return;
        _rifle = _main!.Transform.Parent!.GameObject.GetComponent<Sniper>();
        if (Play && _rifle is null)
        {
            Loop.Log.Error("showcase: the rig has no rifle to play with; the scripted showcase runs instead.");
            Play = false;
        }

        if (Play)
        {
            StartPlay();
            return;
        }

        SetRifleAside();
        PlaceRigAtPost();
        SelectVision();
        _caption = ShowcaseInterface.Build(Scene, ScopeTexture);
        if (Scope == ScopeType.Color)
            Scene.CreateObject("Black and white").AddComponent<GreyscaleEffect>();
        LoadCrowd();
        if (ShotAt >= 0f)
            Invoke(nameof(Shoot), ShotAt);
        if (DeathAt >= 0f)
            Invoke(nameof(KillOne), DeathAt);
        Loop.Log.Info($"showcase: {Scope} vision at post {PostIndex} '{_post!.Name}' with {_slots.Count} slots; shot at {ShotAt} s, death at {DeathAt} s");
    }

    protected override void Update()
    {
        if (!Play)
        {
            FollowFeatured();
            FollowMainCamera();
        }

        if (_caption is not null)
            _caption.Text = Caption();
    }

    /// <summary>
    /// As the level does at its start: the rig stands at the post aimed at the middle of its
    /// slots, the rifle takes the post's limits and zoom and the scope's vision, and the crowd loads.
    /// </summary>
    private void StartPlay()
    {
        var post = _post!;
        var rifle = _rifle!;
        var rig = _main!.Transform.Parent!;
        rig.Position = post.Transform.Position;
        rig.EulerAngles = new Vector3(0f, post.Transform.EulerAngles.Y, 0f);
        rifle.SetLevelScope([Scope]);
        if (_slots.Count > 0)
            AimAt(FollowSlot >= 0 && FollowSlot < _slots.Count ? _slots[FollowSlot].Transform.Position + Chest : SlotCentre());
        rifle.SetClampX(post.ClampX, post.UseXDelta);
        rifle.SetClampY(post.ClampY, post.UseYDelta);
        rifle.SetZoomInFOV(post.ZoomInFOV);
        _vision = rifle.m_scopeCam;
        _caption = ShowcaseInterface.Build(Scene, null);
        if (Scope == ScopeType.Color)
            Scene.CreateObject("Black and white").AddComponent<GreyscaleEffect>();
        LoadCrowd();
        Loop.Log.Info($"showcase: playing post {PostIndex} '{post.Name}' with the {Scope} vision and {_slots.Count} slots");
    }

    /// <summary>The scripted showcase frames the view itself: the rig's rifle and its interface stay out of it.</summary>
    private void SetRifleAside()
    {
        if (_rifle is null)
            return;
        _rifle.Enabled = false;
        foreach (var root in Scene.RootObjects.Where(r => r.Name == SniperInterfaceBuilder.RootName).ToList())
            root.SetActive(false);
    }

    /// <summary>The vision camera takes the main camera's world pose, its local rotation and its field of view.</summary>
    private void FollowMainCamera()
    {
        if (_main is null || _vision is null)
            return;
        Sniper.Follow(_vision, _main);
    }

    private bool BindRig()
    {
        _main = RenderWorld.Of(Scene).MainCamera;
        if (_main is null || _main.Transform.Parent is null)
        {
            Loop.Log.Error("showcase: the scene has no main camera on a sniper rig.");
            return false;
        }

        return true;
    }

    private bool ChoosePost()
    {
        var posts = Scene.FindComponents<SniperPos>(includeInactive: true).ToList();
        if (posts.Count == 0)
        {
            Loop.Log.Error("showcase: the scene has no sniper post.");
            return false;
        }

        if (PostIndex < 0 || PostIndex >= posts.Count)
        {
            Loop.Log.Error($"showcase: there is no post {PostIndex}; the scene has posts 0 to {posts.Count - 1}. Post 0 is shown.");
            PostIndex = 0;
        }

        _post = posts[PostIndex];
        foreach (var child in _post.Transform.Children)
        {
            if (child.GameObject.GetComponent<CharacterHolder>() is { } slot)
                _slots.Add(slot);
        }

        if (_slots.Count == 0)
            Loop.Log.Warning($"showcase: post '{_post.Name}' has no spawn slots; nobody will walk.");
        return true;
    }

    /// <summary>The rig stands at the post, aimed (within the post's limits) at the middle of its slots or at the followed slot.</summary>
    private void PlaceRigAtPost()
    {
        var post = _post!;
        var rig = _main!.Transform.Parent!;
        rig.Position = post.Transform.Position;
        rig.EulerAngles = new Vector3(0f, post.Transform.EulerAngles.Y, 0f);
        // Where an ordinary level puts the camera: 2 up and 5 behind the rig.
        _main.Transform.LocalPosition = PostAim.CameraOffset;
        if (FollowSlot >= _slots.Count)
        {
            Loop.Log.Error($"showcase: post '{post.Name}' has no slot {FollowSlot} (it has {_slots.Count}); the view stays on the middle of the slots.");
            FollowSlot = -1;
        }

        if (_slots.Count > 0)
            AimAt(FollowSlot >= 0 ? _slots[FollowSlot].Transform.Position + Chest : SlotCentre());
        _main.FieldOfView = FieldOfView > 0f ? FieldOfView : FollowSlot >= 0 ? FollowFieldOfView() : FittedFieldOfView();
        HideRifle();
    }

    private void FollowFeatured()
    {
        if (FollowSlot < 0 || _main is null)
            return;
        AimAt(Featured is { IsDestroyed: false } featured ? BodyCentre(featured) : _slots[FollowSlot].Transform.Position + Chest);
    }

    /// <summary>The middle of the character's body, standing or fallen; its chest when it has no body mesh.</summary>
    private static Vector3 BodyCentre(Character c)
    {
        var bounds = c.m_fullbodyMesh?.WorldBounds() ?? MeshBounds.Empty;
        return bounds.Size == Vector3.Zero ? c.Transform.Position + Chest : bounds.Center;
    }

    /// <summary>
    /// Turns the rig so that the main camera (2 up and 5 behind it, tilted down) looks at the point;
    /// a few rounds settle the camera's own offset. The aim keeps to the post's limits.
    /// </summary>
    private void AimAt(Vector3 target)
    {
        var rig = _main!.Transform.Parent!;
        var tilt = _main.Transform.LocalEulerAngles.X;
        var aim = rig.EulerAngles;
        for (var round = 0; round < 4; round++)
        {
            var eye = rig.Position + Vector3.Transform(_main.Transform.LocalPosition, EulerMath.FromEuler(aim));
            var to = target - eye;
            var flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            var yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            var pitch = MathF.Atan2(-to.Y, flat) * 180f / MathF.PI - tilt;
            aim = new Vector3(pitch, yaw, 0f);
        }

        rig.EulerAngles = WithinLimits(aim);
    }

    private Vector3 WithinLimits(Vector3 aim)
    {
        var post = _post!;
        var pitch = post.UseXDelta ? EulerMath.Wrap180(aim.X) : EulerMath.Wrap360(aim.X);
        var yaw = post.UseYDelta ? EulerMath.Wrap180(aim.Y) : EulerMath.Wrap360(aim.Y);
        if (post.ClampX.Length == 2)
            pitch = Math.Clamp(pitch, post.ClampX[0], post.ClampX[1]);
        if (post.ClampY.Length == 2)
            yaw = Math.Clamp(yaw, post.ClampY[0], post.ClampY[1]);
        return new Vector3(pitch, yaw, 0f);
    }

    private Vector3 SlotCentre()
    {
        var sum = Vector3.Zero;
        foreach (var slot in _slots)
            sum += slot.Transform.Position;
        return sum / _slots.Count;
    }

    /// <summary>The post's zoom, what the player sees while holding the scope.</summary>
    private float FollowFieldOfView() => Math.Clamp(_post!.ZoomInFOV > 0 ? _post.ZoomInFOV : 12f, 5f, 60f);

    /// <summary>The narrowest view (not below the post's zoom, not above 60°) that holds the slots and the ground the crowd wanders over.</summary>
    private float FittedFieldOfView()
    {
        var zoom = _post!.ZoomInFOV > 0 ? _post.ZoomInFOV : 12f;
        if (_slots.Count == 0)
            return 60f;
        var camera = _main!.Transform;
        var centre = SlotCentre();
        var halfTan = 0f;
        foreach (var point in FramePoints(centre))
        {
            var local = Vector3.Transform(point - camera.Position, Quaternion.Inverse(camera.Rotation));
            if (local.Z <= 0.1f)
                continue;
            halfTan = MathF.Max(halfTan, MathF.Abs(local.Y) / local.Z);
            halfTan = MathF.Max(halfTan, MathF.Abs(local.X) / local.Z / MathF.Max(0.1f, _main.Aspect));
        }

        var fov = 2f * MathF.Atan(halfTan) * 180f / MathF.PI;
        return Math.Clamp(fov, zoom, 60f);
    }

    private IEnumerable<Vector3> FramePoints(Vector3 centre)
    {
        foreach (var slot in _slots)
        {
            yield return slot.Transform.Position;
            yield return slot.Transform.Position + new Vector3(0f, 2f, 0f);
        }

        for (var k = 0; k < 8; k++)
        {
            var (sin, cos) = MathF.SinCos(k * MathF.Tau / 8f);
            yield return centre + new Vector3(sin * WanderMargin, 0f, cos * WanderMargin);
        }
    }

    /// <summary>Zoomed in, the rifle model is out of the view, as while the player holds the scope.</summary>
    private void HideRifle()
    {
        foreach (var child in _main!.Transform.Children)
        {
            if (child.GameObject.GetComponent<Animator>() is not null)
                child.GameObject.SetActive(false);
        }
    }

    /// <summary>Switches on the vision camera of the scope (the others off) and sizes its texture to the screen.</summary>
    private void SelectVision()
    {
        var rig = _main!.Transform.Parent!;
        var wanted = VisionCameraName(Scope);
        foreach (var name in ScopeIndex.All.Select(VisionCameraName).OfType<string>())
        {
            var obj = rig.Find(name)?.GameObject;
            if (obj is null)
            {
                Loop.Log.Warning($"showcase: the rig has no '{name}'.");
                continue;
            }

            obj.SetActive(name == wanted);
            if (name == wanted)
                _vision = obj.GetComponent<Camera>();
        }

        if (_vision is null)
        {
            Loop.Log.Error($"showcase: no vision camera for {Scope}; the scope view stays empty.");
            return;
        }

        _vision.TargetTexture ??= new RenderTexture(Loop.Screen.Width, Loop.Screen.Height, "scope view");
        _vision.TargetTexture.MatchScreen = true;
        _vision.TargetTexture.Resize(Loop.Screen.Width, Loop.Screen.Height);
        FollowMainCamera();
    }

    private static string? VisionCameraName(ScopeType scope) => scope switch
    {
        ScopeType.Item => RigBuilder.ItemScopeName,
        ScopeType.Alien => RigBuilder.AlienScopeName,
        ScopeType.Color => RigBuilder.ColorScopeName,
        ScopeType.Tattoo => RigBuilder.TattooScopeName,
        _ => null,
    };

    /// <summary>Every slot gets the scope and a random character; the loop's random forces about half of them to carry a clue.</summary>
    private void LoadCrowd()
    {
        var levelScopes = new[] { Scope };
        foreach (var slot in _slots)
        {
            slot.SetLevelScope(levelScopes);
            slot.LoadCharacter(CharacterHolder.RandomCharacterName, null, Loop.Random.Value() > 0.5f);
        }
    }

    private void CharacterHolder_OnLoadCharater(CharacterHolder holder, Character? character)
    {
        if (character is null || !_slots.Contains(holder))
            return;
        _characters.Add(character);
    }

    /// <summary>
    /// A shot from the main camera at the ground near the crowd: where it meets the ground layer,
    /// the dust puff shows for 3 s and every character with a collider within 10 runs away.
    /// </summary>
    private void Shoot()
    {
        var target = ShotTarget();
        if (target is null)
        {
            Loop.Log.Warning("showcase: nobody to shoot near.");
            return;
        }

        var from = _main!.Transform.Position;
        var ray = new Ray(from, Vector3.Normalize(target.Value - from));
        RaycastHit? ground = null;
        foreach (var hit in PhysicsWorld.Of(Scene).RaycastAll(ray))
        {
            if (hit.Transform.GameObject.Layer == Layers.Ground && (ground is null || hit.Distance < ground.Value.Distance))
                ground = hit;
        }

        if (ground is not { } groundHit)
        {
            Loop.Log.Warning("showcase: the shot meets no ground.");
            return;
        }

        ShotPoint = groundHit.Point;
        ShowGroundHit(groundHit.Point);
        ScareAround(groundHit.Point);
        Loop.Log.Info($"showcase: the shot lands at {groundHit.Point}; {_scared.Count} characters run away");
    }

    /// <summary>
    /// Beside the followed character, else beside the one with the most others within the panic
    /// radius (the nearest the middle of the view among equals); a little towards the camera, so
    /// that the puff is in sight.
    /// </summary>
    private Vector3? ShotTarget()
    {
        var near = Featured is { IsAlive: true, IsDestroyed: false } featured ? featured : CrowdedSpot();
        if (near is null)
            return _slots.Count > 0 ? SlotCentre() : null;
        var at = near.Transform.Position;
        var toCamera = _main!.Transform.Position - at;
        toCamera.Y = 0f;
        return toCamera.LengthSquared() > 1f ? at + Vector3.Normalize(toCamera) * 1.5f : at;
    }

    private Character? CrowdedSpot()
    {
        var living = Living().ToList();
        var camera = _main!.Transform;
        return living
            .OrderByDescending(c => living.Count(o => Vector3.Distance(o.Transform.Position, c.Transform.Position) < Fright.Radius - 2f))
            .ThenBy(c => AngleFromView(camera, c.Transform.Position + Chest))
            .FirstOrDefault();
    }

    private Character? NearestViewCentre()
    {
        var camera = _main!.Transform;
        return Living().OrderBy(c => AngleFromView(camera, c.Transform.Position + Chest)).FirstOrDefault();
    }

    private IEnumerable<Character> Living() => _characters.Where(c => c.IsAlive && !c.IsDestroyed);

    private void ScareAround(Vector3 point)
    {
        foreach (var character in Fright.ScareAround(Scene, point))
        {
            if (character.m_isRunAway && !_scared.Contains(character))
                _scared.Add(character);
        }
    }

    private void ShowGroundHit(Vector3 point)
    {
        if (m_groundHitFX is null)
            return;
        var fx = Scene.Instantiate(m_groundHitFX);
        fx.Transform.Position = point;
        fx.Transform.Rotation = EulerMath.FromEuler(new Vector3(-90f, 0f, 0f));
        StartRoutine(DestroyLater(fx, GroundHitLifetime));
    }

    private static IEnumerator DestroyLater(GameObject obj, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        obj.Destroy();
    }

    /// <summary>The followed character, else the living one nearest the middle of the view, dies, so its fall shows inside the scope.</summary>
    private void KillOne()
    {
        var victim = Featured is { IsAlive: true, IsDestroyed: false } featured ? featured : NearestViewCentre();
        if (victim is null)
        {
            Loop.Log.Warning("showcase: nobody is left to die.");
            return;
        }

        Victim = victim;
        victim.Die();
        Loop.Log.Info($"showcase: {victim.Name} dies at {victim.Transform.Position}");
    }

    private static float AngleFromView(Transform camera, Vector3 point)
    {
        var to = Vector3.Normalize(point - camera.Position);
        return MathF.Acos(Math.Clamp(Vector3.Dot(to, camera.Forward), -1f, 1f));
    }

    private string Caption()
    {
        int walking = 0, running = 0, shaking = 0, dead = 0;
        foreach (var c in _characters)
        {
            if (c.IsDestroyed)
                continue;
            if (!c.IsAlive)
                dead++;
            else if (c.m_animator?.GetBool("Shaking") == true)
                shaking++;
            else if (c.m_isRunAway)
                running++;
            else
                walking++;
        }

        var post = _post is null ? "no post" : $"post {PostIndex} {_post.Name}";
        return $"{Scope.ToString().ToUpperInvariant()} VISION - {post} - {Elapsed:0.0} s\n" +
               $"walking {walking}   running {running}   shaking {shaking}   dead {dead}";
    }
}
