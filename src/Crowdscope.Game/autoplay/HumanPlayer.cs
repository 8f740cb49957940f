using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A bot that plays as a person at a desktop would, to show that every level can be won by
/// hand. It uses only the desktop mouse (<see cref="HumanMouse"/>): a left drag on the aiming
/// area to look around, the right button held to zoom, mouse motion to aim while zoomed, the
/// release to shoot, a left click on the result screen's button. It knows only what the window
/// shows (<see cref="HumanEyes"/>): who is on screen and where, and a clue only once it has looked
/// at its carrier through the scope. It decides at most every <see cref="DecideEvery"/> seconds,
/// misses every correction by <see cref="AimError"/> pixels in a seeded direction, and learns how
/// far the view turns for a movement of the mouse by watching it turn, as a person gets the feel
/// of a new mouse. With nobody left to look at it sweeps the view over the post's aiming range.
/// A share of its shots (<c>mistakes</c>) goes to characters it has seen carry no clue.
/// </summary>
public sealed class HumanPlayer
{
    /// <summary>Reaction time: the least time between two decisions, seconds.</summary>
    public const double DecideEvery = 0.25;

    /// <summary>Pointer pixels by which each correction misses, in a direction drawn from the seed.</summary>
    public const float AimError = 3f;

    /// <summary>Most of a decision's movement, in seconds of pointer travel: it looks again before going further.</summary>
    private const float MovePerDecision = 0.5f;

    /// <summary>A character this near the crosshair (in halves of the zoomed view's height) is near enough to zoom in on.</summary>
    private const float ZoomWithin = 0.5f;

    /// <summary>Seconds spent on one character before another is tried (out of reach, or hidden).</summary>
    private const double GiveUpAfter = 12;

    /// <summary>Seconds a character given up on, or not found where it was seen, is left alone.</summary>
    private const double LeaveAloneFor = 6;

    /// <summary>
    /// Seconds a character may stay beyond the post's limits, the view pressed against them,
    /// before a shot into the ground near it makes it and the crowd around it run.
    /// </summary>
    private const double ScareAfter = 4;

    /// <summary>
    /// Seconds without a target shot after which the attempt is given up, as a player gives up
    /// on a target that stays out of reach: the bot then shoots characters it has seen carry no
    /// clue until the level is lost, and the retry starts everyone from a spot the post can aim
    /// at. The shorter wait holds once a known target has been seen out of reach.
    /// </summary>
    private const double ForfeitOutOfReachAfter = 45;

    private const double ForfeitAfter = 90;

    /// <summary>Seconds the result screen is read before its button is clicked.</summary>
    private const double ReadResult = 0.8;

    /// <summary>The share of the body's box on screen that the crosshair must be within to shoot.</summary>
    private const float BodyCore = 0.6f;

    private readonly GameLoop _loop;
    private readonly HumanMouse _mouse;
    private readonly HumanEyes _eyes = new();
    private readonly RandomService _random;
    private readonly float _mistakes;

    private Scene? _scene;
    private LevelManager? _level;
    private double _decidedAt = double.NegativeInfinity;
    private double _resultSeenAt = -1;
    private Character? _focus;
    private double _focusSince;
    private double _blockedSince = double.NaN;
    private double _progressAt;
    private int _targetsLeft = -1;
    private bool _sawOutOfReach;
    private bool _forfeit;
    private bool _mistakeShot;
    private int _sweepIndex;
    private float _sweepFov;
    private Vector2[] _sweep = [];

    /// <summary>Observed view movement on screen for a pixel of the mouse, per axis, in plain view and zoomed.</summary>
    private Vector2 _plainGain = new(-1f, -1f);

    private Vector2 _zoomedGain = new(-1f, -1f);

    /// <summary>What the view and the hand were at the last decision, to learn the gain from.</summary>
    private Vector2 _aimAtDecision;

    private Vector2 _travelSinceDecision;
    private bool _travelCounts;
    private bool _zoomedAtDecision;

    /// <param name="loop">The loop whose scenes the bot plays.</param>
    /// <param name="input">Where its mouse events go: the queue the window's mouse feeds.</param>
    /// <param name="seed">Seed of its own choices and errors (kept apart from the game's random numbers).</param>
    /// <param name="mistakes">Share of shots fired at characters without a target clue, 0 to 1.</param>
    public HumanPlayer(GameLoop loop, InputQueue input, int seed, float mistakes)
    {
        _loop = loop;
        _mouse = new HumanMouse(input, loop.Screen);
        _random = new RandomService(unchecked(seed * 131 + 0x4a11));
        _mistakes = Math.Clamp(mistakes, 0f, 1f);
        _mistakeShot = DrawMistake();
    }

    /// <summary>Shots the bot fired, and how many of them it meant to go to non-targets.</summary>
    public int Shots { get; private set; }

    public int MistakenShots { get; private set; }

    private double Now => _loop.Time.GameTime;

    private float FrameTime => _loop.Time.DeltaTime > 0f ? _loop.Time.DeltaTime : _loop.Options.FixedStep;

    /// <summary>Looks at the frame just run, moves the hand on, and decides again when its reaction time allows.</summary>
    public void AfterFrame()
    {
        if (!_loop.HasScene)
            return;
        if (_loop.ActiveScene != _scene)
            Begin(_loop.ActiveScene);
        if (_level is null || _level.IsDestroyed)
            return;

        _mouse.FollowCapture(_loop.Services.TryGet<InputRouter>()?.PointerCaptured ?? false);
        var travel = _mouse.TakeTravel();
        if (_travelCounts)
            _travelSinceDecision += travel;
        _mouse.Advance(FrameTime);

        if (_level.Result != LevelResult.None)
        {
            LeaveResultScreen(_level);
            return;
        }

        if (!_level.IsPlaying || _level.Sniper is not { m_cam: { } cam } sniper)
        {
            _mouse.Stop();
            _mouse.ReleaseLeft();
            return;
        }

        NoteProgress(_level);
        if (ScopeCircle(sniper) is { } circle)
            _eyes.LookThroughScope(_level, cam, circle.Centre, circle.Radius, FrameTime, Now);
        if (Now - _decidedAt < DecideEvery - 1e-9)
            return;
        _decidedAt = Now;
        LearnGain(sniper, cam);
        if (_mouse.RightHeld)
            DecideZoomed(_level, sniper, cam);
        else
            DecideResting(_level, sniper, cam);
        BeginInterval(sniper, cam);
    }

    /// <summary>Every target shot restarts the wait for a stuck attempt; a long one gives the attempt up.</summary>
    private void NoteProgress(LevelManager level)
    {
        if (level.m_targetItems.Count != _targetsLeft)
        {
            _targetsLeft = level.m_targetItems.Count;
            _progressAt = Now;
            _sawOutOfReach = false;
        }

        var waited = Now - _progressAt;
        if (_forfeit || !(waited >= ForfeitAfter || (_sawOutOfReach && waited >= ForfeitOutOfReachAfter)))
            return;
        _forfeit = true;
        _mistakeShot = true;
        _focus = null;
        _loop.Log.Info($"human: no target shot for {waited:0} s; the attempt is given up and tried again");
    }

    /// <summary>A new scene: whatever the bot saw belonged to the old one; the feel of the mouse stays.</summary>
    private void Begin(Scene scene)
    {
        _scene = scene;
        _level = scene.FindComponent<LevelManager>();
        _eyes.Forget();
        _mouse.Stop();
        _mouse.ReleaseAll();
        _focus = null;
        _resultSeenAt = -1;
        _sweep = [];
        _travelCounts = false;
        _targetsLeft = -1;
        _forfeit = false;
        _mistakeShot = DrawMistake();
    }

    /// <summary>Plain view: look around, bring the chosen character near the crosshair with left drags, then zoom in on it.</summary>
    private void DecideResting(LevelManager level, Sniper sniper, Camera cam)
    {
        // The scope view still up after a shot, or the recoil: wait for the plain view.
        if (sniper.m_isHoldingShoot || !sniper.m_activeShooting)
        {
            _mouse.Stop();
            _mouse.ReleaseLeft();
            return;
        }

        _eyes.LookAround(level, cam, Now);
        var focus = ChooseFocus(level, cam);
        Vector2 error;
        if (focus is null)
        {
            error = SweepError(sniper, cam);
        }
        else
        {
            error = ScreenError(cam, AimPoint(focus));
            var zoomedHalfHeight = PixelsPerDegree(cam.PixelHeight, sniper.m_zoomInFOV) * (sniper.m_zoomInFOV / 2f);
            var withinZoom = error.Length() * PixelsPerDegree(cam.PixelHeight, sniper.m_zoomInFOV) / PixelsPerDegree(cam.PixelHeight, cam.FieldOfView);
            // Out of reach, it is looked at through the scope, where the ground beside it can be shot.
            if (withinZoom <= ZoomWithin * zoomedHalfHeight || Blocked(sniper, error) >= 1.0)
            {
                _mouse.Stop();
                _mouse.ReleaseLeft();
                _mouse.PressRight();
                return;
            }
        }

        Drag(cam, error);
    }

    /// <summary>Zoomed: look at the chosen character until its clue shows, shoot it when it is wanted, else go on to the next.</summary>
    private void DecideZoomed(LevelManager level, Sniper sniper, Camera cam)
    {
        // Until the zoom-in is over the view still moves of itself.
        if (!sniper.m_isHoldingShoot || cam.FieldOfView > sniper.m_zoomInFOV + 0.5f)
            return;
        _eyes.LookAround(level, cam, Now);
        var focus = ChooseFocus(level, cam);
        if (focus is null)
        {
            LeaveScope(level, sniper, cam);
            return;
        }

        if (Shootable(level, focus) && sniper.m_activeShooting && !_mouse.IsMoving && CrosshairOn(level, cam, focus))
        {
            Fire(focus);
            return;
        }

        var error = ScreenError(cam, AimPoint(focus));
        var blocked = Blocked(sniper, error);
        if (blocked >= ScareAfter && _eyes.Wanted(level, focus) == true)
            _sawOutOfReach = true;
        if (blocked >= ScareAfter && sniper.m_activeShooting && CrosshairOnBareGround(level, cam))
        {
            _loop.Log.Info($"human: {focus.GameObject.Name} stays out of reach; a shot into the ground near it makes the crowd there run");
            Fire(null);
            return;
        }

        Steer(error);
    }

    /// <summary>
    /// Nobody left to look at through the scope: the search goes on in the wider plain view. The
    /// release shoots, so the crosshair first goes onto open ground, away from everyone in sight;
    /// the shot only makes the crowd near it run.
    /// </summary>
    private void LeaveScope(LevelManager level, Sniper sniper, Camera cam)
    {
        if (sniper.m_activeShooting && !_mouse.IsMoving && CrosshairOnBareGround(level, cam))
        {
            _loop.Log.Info("human: nobody left to look at through the scope; a shot into open ground brings the plain view back");
            Fire(null);
            return;
        }

        // Lower, where the ground is; at the lowest the aim can go, aside.
        var aim = Aim(sniper);
        var down = sniper.m_clampX is { Length: >= 2 } limits && aim.X >= limits[1] - 0.5f ? new Vector2(0.3f, 0f) : new Vector2(0f, -0.3f);
        Steer(down * cam.PixelHeight);
    }

    /// <summary>
    /// Seconds the view has stood against a limit of the post while the character it goes for
    /// lies beyond that limit (0 when it does not): how long that character has been out of reach.
    /// </summary>
    private double Blocked(Sniper sniper, Vector2 error)
    {
        var aim = Aim(sniper);
        // Screen x is yaw, screen y is the pitch the other way (looking down moves the view down).
        var blocked = Beyond(aim.Y, sniper.m_clampY, error.X) || Beyond(aim.X, sniper.m_clampX, -error.Y);
        if (!blocked)
        {
            _blockedSince = double.NaN;
            return 0;
        }

        if (double.IsNaN(_blockedSince))
            _blockedSince = Now;
        return Now - _blockedSince;
    }

    /// <summary>The angle stands at a limit and the way to go points further out, by more than a small margin on screen.</summary>
    private static bool Beyond(float angle, int[]? limits, float towards) =>
        limits is { Length: >= 2 } && ((angle <= limits[0] + 0.25f && towards < -20f) || (angle >= limits[1] - 0.25f && towards > 20f));

    /// <summary>The crosshair rests on open ground: the ground lies under it and no character seen stands near it.</summary>
    private static bool CrosshairOnBareGround(LevelManager level, Camera cam)
    {
        var centre = new Vector2(cam.PixelWidth / 2f, cam.PixelHeight / 2f);
        foreach (var other in level.m_levelCharacters)
        {
            if (other.IsDestroyed || !other.IsAlive || HumanEyes.Seen(level.Scene, cam, other) is null)
                continue;
            if (Covers(HumanEyes.ScreenBox(cam, other), centre, 2.5f))
                return false;
        }

        var ray = new Ray(cam.Transform.Position, cam.Transform.Forward);
        var hits = PhysicsWorld.Of(level.Scene).RaycastAll(ray);
        return hits.Length > 0 && hits.MinBy(h => h.Distance).Transform.GameObject.Layer == Layers.Ground;
    }

    /// <summary>Lets go of the right button where the crosshair is: the shot.</summary>
    private void Fire(Character? focus)
    {
        _mouse.Stop();
        _mouse.ReleaseRight();
        Shots++;
        if (focus is not null && _eyes.Wanted(_level!, focus) == false)
            MistakenShots++;
        _focus = null;
        _blockedSince = double.NaN;
        _mistakeShot = _forfeit || DrawMistake();
    }

    private bool DrawMistake() => _mistakes > 0f && _random.Value() < _mistakes;

    /// <summary>
    /// Whether the next shot may go to the character: a wanted one, or when this shot is a
    /// mistake a known innocent instead. An attempt given up still takes a target that comes
    /// within reach.
    /// </summary>
    private bool Shootable(LevelManager level, Character character) =>
        _eyes.Wanted(level, character) is { } wanted && (wanted ? !_mistakeShot || _forfeit : _mistakeShot);

    /// <summary>
    /// The character to look at next: the one already chosen while it is still worth it, else a
    /// shootable one the bot knows of, else the nearest it has seen but not yet looked at closely.
    /// </summary>
    private Character? ChooseFocus(LevelManager level, Camera cam)
    {
        if (_focus is not null && Worth(level, _focus))
        {
            var memory = _eyes.Of(_focus)!;
            if (NotWhereSeen(cam, memory))
                memory.MissingUntil = double.PositiveInfinity; // looked for again once it is seen again
            else if (Now - _focusSince < GiveUpAfter)
                return _focus;
            else
                memory.MissingUntil = Now + LeaveAloneFor;
        }

        Character? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var (character, memory) in _eyes.Known)
        {
            if (!Worth(level, character) || memory.MissingUntil > Now)
                continue;
            var score = ScreenError(cam, AimPoint(character)).Length() / PixelsPerDegree(cam.PixelHeight, cam.FieldOfView);
            // Known targets first: the search has already paid for them.
            if (Shootable(level, character))
                score -= 1000f;
            if (score < bestScore)
            {
                best = character;
                bestScore = score;
            }
        }

        // A mistake with no one left to make it on goes to a target after all.
        if (best is null && _mistakeShot)
        {
            _mistakeShot = false;
            return ChooseFocus(level, cam);
        }

        if (best != _focus)
        {
            _focusSince = Now;
            _blockedSince = double.NaN;
        }

        _focus = best;
        return best;
    }

    /// <summary>Alive, remembered, and either not looked at closely yet or shootable.</summary>
    private bool Worth(LevelManager level, Character character) =>
        !character.IsDestroyed && character.IsAlive && _eyes.Of(character) is not null
        && (_eyes.Wanted(level, character) is null || Shootable(level, character));

    /// <summary>The view is where the character was last seen, and it is not there: it has walked off.</summary>
    private bool NotWhereSeen(Camera cam, HumanEyes.Memory memory)
    {
        if (memory.LastSeenTime >= Now - 1e-9)
            return false;
        var error = ScreenError(cam, memory.LastSeenAt);
        return error.Length() < 0.25f * cam.PixelHeight;
    }

    /// <summary>Where to aim at a character: where it stands when it is in sight, else where it was last seen.</summary>
    private Vector3 AimPoint(Character character)
    {
        var memory = _eyes.Of(character)!;
        return memory.LastSeenTime >= Now - 1e-9 ? AutoAim.BodyCentre(character) : memory.LastSeenAt;
    }

    /// <summary>The crosshair lies within the core of the character's box, and no other seen body nearer covers it.</summary>
    private bool CrosshairOn(LevelManager level, Camera cam, Character character)
    {
        var centre = new Vector2(cam.PixelWidth / 2f, cam.PixelHeight / 2f);
        if (HumanEyes.Seen(level.Scene, cam, character) is null || !Covers(HumanEyes.ScreenBox(cam, character), centre, BodyCore))
            return false;
        var distance = Vector3.Distance(cam.Transform.Position, AutoAim.BodyCentre(character));
        foreach (var other in level.m_levelCharacters)
        {
            if (other == character || other.IsDestroyed || !other.IsAlive || HumanEyes.Seen(level.Scene, cam, other) is null)
                continue;
            if (Vector3.Distance(cam.Transform.Position, AutoAim.BodyCentre(other)) < distance && Covers(HumanEyes.ScreenBox(cam, other), centre, 1f))
                return false;
        }

        return true;
    }

    private static bool Covers(RectF? box, Vector2 point, float share)
    {
        if (box is not { } b)
            return false;
        var half = new Vector2(b.Width, b.Height) * (share / 2f);
        var middle = new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f);
        return MathF.Abs(point.X - middle.X) <= half.X && MathF.Abs(point.Y - middle.Y) <= half.Y;
    }

    /// <summary>Where a world point appears from the crosshair, in screen pixels at the present field of view (x right, y up).</summary>
    private static Vector2 ScreenError(Camera cam, Vector3 point)
    {
        var error = AutoAim.ErrorTo(cam.Transform, point) ?? new Vector2(180f, 0f);
        return new Vector2(error.X, -error.Y) * PixelsPerDegree(cam.PixelHeight, cam.FieldOfView);
    }

    /// <summary>Screen pixels per degree near the middle of a view of this height and vertical field of view.</summary>
    internal static float PixelsPerDegree(int height, float fieldOfView) =>
        height / 2f / MathF.Tan(Math.Clamp(fieldOfView, 0.1f, 179f) * MathF.PI / 360f) * (MathF.PI / 180f);

    /// <summary>The mouse movement that should bring a point this far off the crosshair onto it, with the hand's error, and no longer than one decision's travel.</summary>
    private Vector2 MovementFor(Vector2 error, bool zoomed)
    {
        var gain = zoomed ? _zoomedGain : _plainGain;
        var movement = new Vector2(-error.X / gain.X, -error.Y / gain.Y);
        var most = _mouse.SpeedPerSecond * MovePerDecision;
        if (movement.Length() > most)
            movement *= most / movement.Length();
        var angle = _random.Range(0f, 2f * MathF.PI);
        return movement + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * AimError;
    }

    /// <summary>Zoomed: the mouse moves the aim directly.</summary>
    private void Steer(Vector2 error)
    {
        if (error.Length() < 1f)
        {
            _mouse.Stop();
            return;
        }

        _mouse.MoveBy(MovementFor(error, zoomed: true));
    }

    /// <summary>
    /// Plain view: a left drag on the aiming area. When the drag has no room left before the
    /// window's edge, the button goes up and the cursor goes back to where the next drag has room.
    /// </summary>
    private void Drag(Camera cam, Vector2 error)
    {
        var movement = MovementFor(error, zoomed: false);
        if (movement.Length() < 1f)
        {
            _mouse.Stop();
            return;
        }

        var screen = new Vector2(cam.PixelWidth, cam.PixelHeight);
        var margin = 8f;
        var end = _mouse.Position + movement;
        var roomy = end.X >= margin && end.Y >= margin && end.X <= screen.X - margin && end.Y <= screen.Y - margin;
        if (_mouse.LeftHeld)
        {
            if (roomy)
            {
                _mouse.MoveBy(movement);
                return;
            }

            _mouse.Stop();
            _mouse.ReleaseLeft();
        }

        var grip = GripFor(screen, movement);
        if (Vector2.Distance(_mouse.Position, grip) > 12f && !(roomy && OnAimingArea(_mouse.Position)))
        {
            _mouse.MoveTo(grip);
            return;
        }

        if (!OnAimingArea(_mouse.Position))
        {
            _mouse.MoveTo(new Vector2(screen.X / 2f, screen.Y / 2f));
            return;
        }

        _mouse.PressLeft();
        _mouse.MoveBy(movement);
    }

    /// <summary>Where a drag in this direction has the most room: back from the middle of the window against the direction.</summary>
    private static Vector2 GripFor(Vector2 screen, Vector2 movement)
    {
        var middle = screen / 2f;
        var direction = Vector2.Normalize(movement);
        var reach = new Vector2(screen.X * 0.4f, screen.Y * 0.4f);
        return middle - new Vector2(direction.X * reach.X, direction.Y * reach.Y);
    }

    private bool OnAimingArea(Vector2 at) =>
        _scene is not null && UiWorld.Of(_scene).Raycast(at)?.GameObject.GetComponent<UiBinding>() is { Control: UiBinding.Aim };

    /// <summary>The next direction of the sweep over the post's aiming range, as a screen error at the present field of view.</summary>
    private Vector2 SweepError(Sniper sniper, Camera cam)
    {
        var fov = cam.FieldOfView;
        if (_sweep.Length == 0 || MathF.Abs(_sweepFov - fov) > 0.5f)
        {
            _sweep = SweepPoints(sniper, fov, cam.Aspect);
            _sweepFov = fov;
            _sweepIndex = 0;
        }

        var aim = Aim(sniper);
        var toPoint = _sweep[_sweepIndex % _sweep.Length] - aim;
        if (toPoint.Length() < fov * 0.2f)
        {
            _sweepIndex++;
            toPoint = _sweep[_sweepIndex % _sweep.Length] - aim;
        }

        // x is yaw (right on screen), y is pitch (down on screen).
        return new Vector2(toPoint.Y, -toPoint.X) * PixelsPerDegree(cam.PixelHeight, fov);
    }

    /// <summary>
    /// Rows of view directions (pitch, yaw in degrees, as the limits compare them) that together
    /// cover the aiming range with some overlap, row by row, turning back at each end.
    /// </summary>
    internal static Vector2[] SweepPoints(int[]? pitchLimits, int[]? yawLimits, float fov, float aspect)
    {
        var vertical = fov;
        var horizontal = 2f * MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) * aspect) * 180f / MathF.PI;
        var pitches = Spaced(pitchLimits, vertical * 0.7f, fallbackCentre: 10f);
        var yaws = Spaced(yawLimits, horizontal * 0.7f, fallbackCentre: 0f);
        var points = new List<Vector2>();
        for (var row = 0; row < pitches.Length; row++)
        {
            foreach (var yaw in row % 2 == 0 ? yaws : yaws.Reverse())
                points.Add(new Vector2(pitches[row], yaw));
        }

        return points.ToArray();
    }

    private static Vector2[] SweepPoints(Sniper sniper, float fov, float aspect) => SweepPoints(sniper.m_clampX, sniper.m_clampY, fov, aspect);

    /// <summary>Stops from one limit to the other, at most <paramref name="step"/> apart; the middle alone when the range is narrower.</summary>
    private static float[] Spaced(int[]? limits, float step, float fallbackCentre)
    {
        if (limits is not { Length: >= 2 } || limits[1] < limits[0])
            return [fallbackCentre];
        var lo = limits[0] + step / 2f;
        var hi = limits[1] - step / 2f;
        if (hi <= lo)
            return [(limits[0] + limits[1]) / 2f];
        var count = (int)MathF.Ceiling((hi - lo) / step) + 1;
        return Enumerable.Range(0, count).Select(i => lo + (hi - lo) * i / (count - 1)).ToArray();
    }

    /// <summary>The rig's pitch and yaw in the form the post's limits compare them.</summary>
    private static Vector2 Aim(Sniper sniper)
    {
        var e = EulerMath.ToEuler(sniper.Transform.Rotation);
        var pitch = sniper.m_clampXUseDelta && e.X >= 180f ? e.X - 360f : e.X;
        var yaw = sniper.m_clampYUseDelta && e.Y >= 180f ? e.Y - 360f : e.Y;
        return new Vector2(pitch, yaw);
    }

    /// <summary>The scope circle on screen while the scope view is up, else null.</summary>
    private (Vector2 Centre, float Radius)? ScopeCircle(Sniper sniper)
    {
        if (!sniper.m_isHoldingShoot || sniper.m_scopeImgMask is not { } mask || !mask.GameObject.ActiveInHierarchy || mask.GetComponent<UiRect>() is not { } rect)
            return null;
        var box = rect.ComputeScreenRect(_loop.Screen);
        return (box.Center, MathF.Min(box.Width, box.Height) / 2f);
    }

    /// <summary>Starts watching how far the view turns for the hand's movement until the next decision.</summary>
    private void BeginInterval(Sniper sniper, Camera cam)
    {
        _aimAtDecision = ViewAngles(cam);
        _travelSinceDecision = Vector2.Zero;
        _zoomedAtDecision = _mouse.RightHeld;
        // Only a movement that turns the aim teaches anything: a held drag, or zoomed motion.
        _travelCounts = sniper.m_activeShooting && (_mouse.LeftHeld || (_mouse.RightHeld && sniper.m_isHoldingShoot && cam.FieldOfView <= sniper.m_zoomInFOV + 0.5f));
    }

    /// <summary>
    /// Compares how far the view turned since the last decision with the hand's travel, axis by
    /// axis, and moves the feel for the mouse halfway to what it saw. Axes against a limit, or a
    /// view that zoomed meanwhile, teach nothing.
    /// </summary>
    private void LearnGain(Sniper sniper, Camera cam)
    {
        if (!_travelCounts || _zoomedAtDecision != _mouse.RightHeld || !sniper.m_activeShooting)
            return;
        if (_zoomedAtDecision && cam.FieldOfView > sniper.m_zoomInFOV + 0.5f)
            return;
        var turned = ViewAngles(cam) - _aimAtDecision;
        turned.X = EulerMath.Wrap180(turned.X);
        var perDegree = PixelsPerDegree(cam.PixelHeight, cam.FieldOfView);
        // Turning right moves the world left on screen; looking down moves it up.
        var shift = new Vector2(-turned.X, turned.Y) * perDegree;
        var aim = Aim(sniper);
        var gain = _zoomedAtDecision ? _zoomedGain : _plainGain;
        gain.X = Learned(gain.X, shift.X, _travelSinceDecision.X, AtLimit(aim.Y, sniper.m_clampY));
        gain.Y = Learned(gain.Y, shift.Y, _travelSinceDecision.Y, AtLimit(aim.X, sniper.m_clampX));
        if (_zoomedAtDecision)
            _zoomedGain = gain;
        else
            _plainGain = gain;
    }

    private static float Learned(float gain, float shift, float travel, bool atLimit)
    {
        if (atLimit || MathF.Abs(travel) < 20f)
            return gain;
        var seen = shift / travel;
        if (!float.IsFinite(seen) || MathF.Abs(seen) < 0.005f)
            return gain;
        seen = MathF.Sign(seen) * Math.Clamp(MathF.Abs(seen), 0.01f, 20f);
        return MathF.Sign(seen) != MathF.Sign(gain) ? seen : (gain + seen) / 2f;
    }

    private static bool AtLimit(float angle, int[]? limits) =>
        limits is { Length: >= 2 } && (angle <= limits[0] + 0.25f || angle >= limits[1] - 0.25f);

    /// <summary>The camera's heading and downward tilt, degrees.</summary>
    private static Vector2 ViewAngles(Camera cam)
    {
        var f = cam.Transform.Forward;
        var yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        var pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * 180f / MathF.PI;
        return new Vector2(yaw, pitch);
    }

    /// <summary>The win or lose screen: read it a moment, bring the cursor to its button and click.</summary>
    private void LeaveResultScreen(LevelManager level)
    {
        _mouse.ReleaseLeft();
        if (level.UI is not { } ui || AutoPlayer.ResultButton(ui)?.GetComponent<UiRect>() is not { } rect)
            return;
        if (_resultSeenAt < 0)
            _resultSeenAt = Now;
        if (Now - _resultSeenAt < ReadResult || Now - _decidedAt < DecideEvery - 1e-9)
            return;
        _decidedAt = Now;
        var at = rect.ComputeScreenRect(_loop.Screen).Center;
        if (Vector2.Distance(_mouse.Position, at) > 4f)
        {
            _mouse.MoveTo(at);
            return;
        }

        _mouse.PressLeft();
        _mouse.ReleaseLeft();
    }
}
