using System.Numerics;
using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope;

/// <summary>
/// Plays the level as a player does, through the pointer only: it picks a target from what the
/// level shows (a character carrying a clue still to be shot, or with the mistake share anyone
/// else), turns the aim onto it with strokes on the aiming area, presses the shoot control to
/// zoom, keeps dragging until the crosshair is on the character, and lets go to shoot. On the
/// result screen it presses the button that is up. Every press, move and release is queued
/// before the frame that handles it; the bot never calls the game to kill or to move on.
/// </summary>
public sealed class AutoplayBot
{
    private const int Pointer = 0;

    /// <summary>The aim is near enough to zoom in, degrees.</summary>
    private const float CoarseTolerance = 1.5f;

    /// <summary>Most pixels a pointer moves in one frame (a quick flick).</summary>
    private const float MaxStep = 120f;

    /// <summary>Seconds the bot gives one shot before it lets go anyway.</summary>
    private const float AimTimeout = 6f;

    /// <summary>Seconds the bot looks at a result screen before it presses on.</summary>
    private const double ResultPause = 1.0;

    private static readonly string[] ResultButtons = ["NextBtn", "GetBtn", "TryAgainBtn"];

    private readonly GameSession _session;
    private readonly double _mistakes;
    private readonly RandomService _random;

    private Phase _phase = Phase.Idle;
    private Character? _target;
    private Vector2 _pointer;
    private bool _pressed;
    private double _phaseStart;
    private LevelManager? _level;
    private double? _resultShownAt;

    // Which way a drag turns the aim on each axis, learnt from what the drags do (the player may invert the vertical one).
    private Vector2 _sign = Vector2.One;
    private Vector2 _lastError;
    private Vector2 _lastDelta;
    private Vector2 _worse;

    public AutoplayBot(GameSession session, double mistakes)
    {
        _session = session;
        _mistakes = mistakes;
        // The bot's own draws: the game's random numbers stay those of the seed.
        _random = new RandomService(session.Seed ^ 0x5eed);
    }

    private enum Phase
    {
        Idle,
        Coarse,
        Zoomed,
        AfterShot,
        Result,
    }

    private GameLoop Loop => _session.Loop;

    private InputQueue Input => _session.Input;

    private double Now => Loop.Time.GameTime;

    /// <summary>Decides the input of the next frame.</summary>
    public void BeforeFrame()
    {
        if (!Loop.HasScene)
            return;
        var level = Loop.ActiveScene.FindComponent<LevelManager>();
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            Reset();
        }

        if (level is null)
            return;
        if (level.Result != LevelResult.None)
        {
            PressResultButton();
            return;
        }

        if (!level.IsPlaying)
            return;
        switch (_phase)
        {
            case Phase.Idle:
                ChooseTarget(level);
                break;
            case Phase.Coarse:
                AimCoarse(level);
                break;
            case Phase.Zoomed:
                AimZoomed(level);
                break;
            case Phase.AfterShot:
                // After a shot the rifle settles back on its own; aiming starts again once it is still.
                if (Now - _phaseStart > 1.0 && (ViewIsStill() || Now - _phaseStart > 10.0))
                    Enter(Phase.Idle);
                break;
        }
    }

    private void Reset()
    {
        if (_pressed)
            Input.PointerCancel(Pointer);
        _pressed = false;
        _target = null;
        _resultShownAt = null;
        Enter(Phase.Idle);
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseStart = Now;
    }

    /// <summary>A living target still to be shot, or with the mistake share a living bystander.</summary>
    private void ChooseTarget(LevelManager level)
    {
        var crowd = level.Holders.Select(h => h.CurrentCharacter).OfType<Character>().Where(c => c.IsAlive && !c.IsDestroyed).ToList();
        var targets = crowd.Where(c => c.Items.Any(level.m_targetItems.Contains)).ToList();
        var others = crowd.Except(targets).ToList();
        var pool = others.Count > 0 && _random.Value() < _mistakes ? others : targets;
        if (pool.Count == 0)
            return;
        _target = pool[_random.Range(0, pool.Count)];
        Enter(Phase.Coarse);
    }

    /// <summary>Strokes on the aiming area (press, drag, release: no shot) until the aim is near the target.</summary>
    private void AimCoarse(LevelManager level)
    {
        if (!TargetStands() || Now - _phaseStart > AimTimeout)
        {
            Release();
            Enter(Phase.Idle);
            return;
        }

        var error = AimError();
        if (error.Length() < CoarseTolerance)
        {
            Release();
            if (ControlCentre(UiBinding.Shoot) is { } shoot)
            {
                Press(shoot);
                Enter(Phase.Zoomed);
            }

            return;
        }

        if (!_pressed)
        {
            if (AimingPoint() is { } at)
                Press(at);
            return;
        }

        Drag(error);
    }

    /// <summary>Zoomed in on the shoot control: drag on until the shot would meet the target, then let go.</summary>
    private void AimZoomed(LevelManager level)
    {
        var waited = Now - _phaseStart;
        if (!TargetStands())
        {
            // Let go off target only when the zoom is long over; a dead target ends the stroke early.
            Release();
            Enter(Phase.AfterShot);
            return;
        }

        if (waited > 0.3 && ShotWouldHit(_target!))
        {
            Release();
            Enter(Phase.AfterShot);
            return;
        }

        if (waited > AimTimeout)
        {
            Release();
            Enter(Phase.AfterShot);
            return;
        }

        Drag(AimError());
    }

    private Quaternion _lastView;
    private int _stillFrames;

    private bool ViewIsStill()
    {
        var view = RenderWorld.Of(Loop.ActiveScene).MainCamera?.Transform.Rotation ?? Quaternion.Identity;
        var still = MathF.Abs(Quaternion.Dot(view, _lastView)) > 0.9999999f;
        _lastView = view;
        _stillFrames = still ? _stillFrames + 1 : 0;
        return _stillFrames >= 10;
    }

    private bool TargetStands() => _target is { IsAlive: true, IsDestroyed: false };

    /// <summary>Yaw and pitch from the view's middle to the target's chest, degrees (x right, y down).</summary>
    private Vector2 AimError()
    {
        var camera = RenderWorld.Of(Loop.ActiveScene).MainCamera;
        if (camera is null || _target is null)
            return Vector2.Zero;
        var v = camera.Transform.InverseTransformDirection(Chest(_target) - camera.Transform.Position);
        var yaw = MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
        var pitch = MathF.Atan2(-v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * 180f / MathF.PI;
        return new Vector2(yaw, pitch);
    }

    private static Vector3 Chest(Character c) =>
        c.GetComponent<CapsuleCollider>() is { } capsule
            ? c.Transform.TransformPoint(capsule.Center)
            : c.Transform.Position + new Vector3(0f, 1.2f, 0f);

    /// <summary>Whether a shot now, along the main camera's view, would meet this character first.</summary>
    private bool ShotWouldHit(Character target)
    {
        var camera = RenderWorld.Of(Loop.ActiveScene).MainCamera;
        if (camera is null)
            return false;
        var ray = new Ray(camera.Transform.Position, camera.Transform.Forward);
        foreach (var hit in PhysicsWorld.Of(Loop.ActiveScene).RaycastAll(ray, float.PositiveInfinity, ~(1 << Layers.IgnoreRaycast)))
        {
            var obj = hit.Transform.GameObject;
            if ((obj.GetComponent<Character>() ?? obj.GetComponentInParent<Character>()) is { } c)
                return c == target;
        }

        return false;
    }

    /// <summary>Moves the held pointer so the aim turns by the error; a stroke that would leave the screen ends and starts again.</summary>
    private void Drag(Vector2 error)
    {
        if (!_pressed)
            return;
        // A drag turns the aim by (sensitivity x speed) degrees a pixel, blended in by speed x frame time each frame.
        var speed = _session.Loop.Services.Get<GameStores>().RotateSpeed;
        var perPixel = 0.1f * speed * Math.Clamp(speed * _session.Loop.Options.FixedStep, 0.001f, 1f);
        LearnSigns(error, perPixel);
        var delta = new Vector2(error.X, -error.Y) * _sign / perPixel * 0.8f;
        if (delta.Length() > MaxStep)
            delta = Vector2.Normalize(delta) * MaxStep;
        var next = _pointer + delta;
        var screen = new Vector2(Loop.Screen.Width, Loop.Screen.Height);
        if (next.X < 4 || next.Y < 4 || next.X > screen.X - 4 || next.Y > screen.Y - 4)
        {
            if (_phase == Phase.Coarse)
                Release();
            return;
        }

        _pointer = next;
        _lastError = error;
        _lastDelta = delta;
        Input.PointerMove(Pointer, next);
    }

    /// <summary>An axis whose error keeps growing under drags meant to shrink it turns the other way: its sign flips.</summary>
    private void LearnSigns(Vector2 error, float perPixel)
    {
        _worse.X = Worse(_lastError.X, error.X, _lastDelta.X * perPixel) ? _worse.X + 1 : 0;
        _worse.Y = Worse(_lastError.Y, error.Y, _lastDelta.Y * perPixel) ? _worse.Y + 1 : 0;
        if (_worse.X >= 4)
            (_sign.X, _worse.X) = (-_sign.X, 0);
        if (_worse.Y >= 4)
            (_sign.Y, _worse.Y) = (-_sign.Y, 0);
    }

    // The turn a drag was meant to give, in degrees: the error grew by half of it instead of shrinking.
    private static bool Worse(float before, float after, float turn) =>
        MathF.Abs(turn) > 0.05f && MathF.Sign(after) == MathF.Sign(before) && MathF.Abs(after) > MathF.Abs(before) + 0.5f * MathF.Abs(turn);

    private void Press(Vector2 at)
    {
        _lastDelta = Vector2.Zero;
        _pointer = at;
        _pressed = true;
        Input.PointerMove(Pointer, at);
        Input.PointerDown(Pointer, at);
    }

    private void Release()
    {
        if (!_pressed)
            return;
        _pressed = false;
        Input.PointerUp(Pointer, _pointer);
    }

    /// <summary>The middle of the interface element that names itself as that control.</summary>
    private Vector2? ControlCentre(string control)
    {
        var binding = Loop.ActiveScene.FindComponents<UiBinding>().FirstOrDefault(b => b.Control == control && b.GameObject.ActiveInHierarchy);
        return binding?.GetComponent<UiRect>()?.ComputeScreenRect().Center;
    }

    /// <summary>A point where a press lands on the aiming area itself, not on a control in front of it.</summary>
    private Vector2? AimingPoint()
    {
        var ui = UiWorld.Of(Loop.ActiveScene);
        var w = Loop.Screen.Width;
        var h = Loop.Screen.Height;
        foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.35f, 0.5f), (0.65f, 0.5f), (0.5f, 0.35f), (0.5f, 0.65f), (0.3f, 0.3f), (0.7f, 0.7f) })
        {
            var at = new Vector2(w * fx, h * fy);
            if (ui.Raycast(at) is { } hit && hit.GameObject.GetComponentInParent<UiBinding>() is { Control: UiBinding.Aim })
                return at;
        }

        return null;
    }

    /// <summary>On the result screen: a tap on the button that is up (next level, prize, try again).</summary>
    private void PressResultButton()
    {
        if (_pressed)
        {
            Release();
            return;
        }

        var button = Loop.ActiveScene.FindComponents<UiButton>()
            .FirstOrDefault(b => ResultButtons.Contains(b.GameObject.Name) && b.GameObject.ActiveInHierarchy && b.Interactable);
        if (button is null)
        {
            _resultShownAt = null;
            return;
        }

        // A player reads the result for a moment before pressing on.
        _resultShownAt ??= Now;
        if (Now - _resultShownAt >= ResultPause && button.GetComponent<UiRect>() is { } rect)
            Press(rect.ComputeScreenRect().Center);
    }
}
