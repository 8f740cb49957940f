using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A bot that plays the level scene through the pointer, as a player on a touch screen would.
/// After every frame it looks at the level (the targets still to find, the crowd, the rifle's
/// camera) and queues pointer events for the next frame: it drags the aiming area until the
/// crosshair nears a chosen character, holds the shoot control, corrects the aim with drags on
/// it and releases when the shot would meet that character first; on the result screen it
/// presses the button that is shown. It never calls the game to kill, aim or move on.
/// A share of its shots (<c>mistakes</c>) goes to characters who carry no target clue.
/// A level it cannot win is given up: lost on purpose where enough characters without a target
/// clue are left to lose it, else restarted with the reload button, so every level comes to a result.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>The crosshair this near the chosen body (degrees) is near enough to zoom in.</summary>
    private const float ZoomWithin = 2f;

    /// <summary>Share of the remaining turn made each frame: the camera sits behind the pivot, so a full turn overshoots.</summary>
    private const float Gain = 0.7f;

    /// <summary>Most turn per frame, degrees: resting and zoomed.</summary>
    private const float MaxTurn = 4f;

    private const float MaxZoomedTurn = 0.6f;

    /// <summary>Seconds the zoom-in is given before a shot, so that the view through the scope settles.</summary>
    private const double ZoomSettle = 0.25;

    /// <summary>Seconds spent on one character before another is tried (it may be out of reach or hidden).</summary>
    private const double GiveUpAfter = 4;

    /// <summary>
    /// Seconds a shot may take. A character standing out of reach never comes within it: after
    /// this long the bot shoots the ground as near as it can aim, where the shot meets nobody,
    /// and the characters near it run off.
    /// </summary>
    private const double ScareAfter = 10;

    /// <summary>
    /// Seconds without a target found after which the level is taken as stuck (a target that
    /// stands out of reach for good): the bot then shoots only non-targets, loses, and tries the
    /// level again, where everyone starts from a spot the post can aim at. A level that cannot be
    /// lost that way, or is not lost this long after, is restarted with the reload button instead.
    /// </summary>
    private const double ForfeitAfter = 60;

    /// <summary>Seconds a character given up on is left alone.</summary>
    private const double AvoidFor = 6;

    /// <summary>Seconds the result screen is looked at before its button is pressed.</summary>
    private const double ReadResult = 0.6;

    /// <summary>Pixels a drag on the aiming area runs before the finger is put down again.</summary>
    private const float RegripAfter = 300f;

    private readonly GameLoop _loop;
    private readonly AutoPointer _pointer;
    private readonly RandomService _random;
    private readonly float _mistakes;
    private readonly Dictionary<Character, double> _avoid = new();

    private Scene? _scene;
    private LevelManager? _level;
    private UiRect? _shootControl;
    private Character? _target;
    private bool _targetIsMistake;
    private double _targetSince;
    private double _shotSince;
    private double _progressAt;
    private int _targetsLeft = -1;
    private bool _forfeit;
    private double _forfeitAt;
    private string _gaveUpOn = "";
    private double _zoomedAt;
    private double _resultSeenAt = -1;

    /// <param name="loop">The loop whose scenes the bot plays.</param>
    /// <param name="input">Where its pointer events go; the next frame routes them.</param>
    /// <param name="seed">Seed of its own choices (kept apart from the game's random numbers).</param>
    /// <param name="mistakes">Share of shots fired at characters without a target clue, 0 to 1.</param>
    /// <param name="pointerId">The pointer it presses with (a touch, so that a mouse does not interfere).</param>
    public AutoPlayer(GameLoop loop, InputQueue input, int seed, float mistakes, int pointerId = 1)
    {
        _loop = loop;
        _pointer = new AutoPointer(input, pointerId);
        _random = new RandomService(unchecked(seed * 31 + 0x5eed));
        _mistakes = Math.Clamp(mistakes, 0f, 1f);
    }

    /// <summary>Shots the bot fired, and how many of them it meant to go to non-targets.</summary>
    public int Shots { get; private set; }

    public int MistakenShots { get; private set; }

    private double Now => _loop.Time.GameTime;

    /// <summary>Looks at the frame just run and queues the pointer events of the next.</summary>
    public void AfterFrame()
    {
        if (!_loop.HasScene)
            return;
        if (_loop.ActiveScene != _scene)
            Begin(_loop.ActiveScene);
        if (_level is null || _level.IsDestroyed)
            return;
        // A press on a button is let go the next frame: that is its click.
        if (_pointer.Grip == AutoGrip.Button)
        {
            _pointer.Release();
            return;
        }

        if (_level.Result != LevelResult.None)
        {
            LeaveResultScreen(_level);
            return;
        }

        if (!_level.IsPlaying || _level.Sniper is not { } sniper)
        {
            // The loading image is up: wait, and lift a finger that only aimed.
            if (_pointer.Grip == AutoGrip.AimArea)
                _pointer.Release();
            _shotSince = Now;
            _progressAt = Now;
            return;
        }

        NoteProgress(_level);
        if (_forfeit && (!CanLose(_level) || Now - _forfeitAt >= ForfeitAfter))
        {
            Restart(_level);
            return;
        }

        if (_pointer.Grip == AutoGrip.ShootControl)
            Zoomed(_level, sniper);
        else
            Resting(_level, sniper);
    }

    /// <summary>A new scene: whatever the bot held or chose belonged to the old one.</summary>
    private void Begin(Scene scene)
    {
        _scene = scene;
        _level = scene.FindComponent<LevelManager>();
        _shootControl = scene.FindComponents<UiBinding>(includeInactive: true).FirstOrDefault(b => b.Control == UiBinding.Shoot)?.GetComponent<UiRect>();
        _pointer.Forget();
        _target = null;
        _avoid.Clear();
        _resultSeenAt = -1;
        _shotSince = Now;
        _progressAt = Now;
        _targetsLeft = -1;
        _forfeit = false;
    }

    /// <summary>The rifle rests (or waits out a shot): aim at the chosen character by dragging the aiming area, then take hold of the shoot control.</summary>
    private void Resting(LevelManager level, Sniper sniper)
    {
        // Until the last shot's zoom-out is over a press on the aiming area would fire again.
        if (sniper.m_isHoldingShoot || !sniper.m_activeShooting || sniper.m_cam is not { } cam)
            return;
        if (!KeepTarget(level, cam.Transform, newShot: true))
        {
            _pointer.Release();
            return;
        }

        var error = AutoAim.ErrorTo(cam.Transform, AimPoint(cam.Transform));
        var near = error is { } e && e.Length() <= ZoomWithin;
        if ((near || Scaring) && ShootControlPoint() is { } shoot)
        {
            _pointer.Release();
            _pointer.Press(shoot, AutoGrip.ShootControl);
            _zoomedAt = Now;
            return;
        }

        // A long drag runs off its start: lift the finger and put it down again.
        if (_pointer.Grip == AutoGrip.AimArea && Vector2.Distance(_pointer.Position, _pointer.PressPosition) > RegripAfter)
            _pointer.Release();
        if (_pointer.Grip != AutoGrip.AimArea)
        {
            // The first press on the aiming area also slides the main menu away.
            if (AimAreaPoint() is not { } at)
                return;
            _pointer.Press(at, AutoGrip.AimArea);
        }

        if (error is { } turn)
            DragAimArea(DragFor(sniper, turn, MaxTurn));
    }

    /// <summary>A drag on the aiming area that would leave the screen is lifted and goes on from a press inside it.</summary>
    private void DragAimArea(Vector2 movement)
    {
        var left = _pointer.Drag(movement, _loop.Screen);
        if (left == Vector2.Zero || AimAreaPoint() is not { } at)
            return;
        _pointer.Release();
        _pointer.Press(at, AutoGrip.AimArea);
        _pointer.Drag(left, _loop.Screen);
    }

    /// <summary>
    /// A correction on the shoot control that would leave the screen lets go without a shot (a
    /// lift there would fire): the rifle zooms out and the next rest takes hold of the control
    /// again from its middle.
    /// </summary>
    private void DragShootControl(Vector2 movement)
    {
        if (_pointer.Drag(movement, _loop.Screen) != Vector2.Zero)
            _pointer.Cancel();
    }

    /// <summary>Zoomed in through the scope: keep the crosshair on the body with drags on the shoot control; release when the shot would meet it first.</summary>
    private void Zoomed(LevelManager level, Sniper sniper)
    {
        if (!sniper.m_isHoldingShoot)
        {
            // The press never reached the shoot control (the window changed size between the
            // look and the press, and the control moved): let go without a click and look again.
            _pointer.Cancel();
            return;
        }

        if (sniper.m_cam is not { } cam)
            return;
        var camera = cam.Transform;
        if (!KeepTarget(level, camera, newShot: false))
        {
            // No one left to shoot at: let the shot go where it meets nobody.
            if (AutoAim.LineOfFire(level.Scene, camera).First is null)
                Fire();
            else
                DragShootControl(DragFor(sniper, new Vector2(0f, -MaxZoomedTurn), MaxZoomedTurn));
            return;
        }

        var settled = Now - _zoomedAt >= ZoomSettle;
        var (first, screened) = AutoAim.LineOfFire(level.Scene, camera);
        if (settled && ((first == _target && !screened) || (first is null && Scaring)))
        {
            Fire();
            return;
        }

        if (AutoAim.ErrorTo(camera, AimPoint(camera)) is { } error)
            DragShootControl(DragFor(sniper, error, MaxZoomedTurn));
    }

    /// <summary>Every clue found restarts the wait for a stuck level; a long one gives the level up.</summary>
    private void NoteProgress(LevelManager level)
    {
        if (level.m_targetItems.Count != _targetsLeft)
        {
            _targetsLeft = level.m_targetItems.Count;
            _progressAt = Now;
        }

        if (_forfeit || Now - _progressAt < ForfeitAfter)
            return;
        _forfeit = true;
        _forfeitAt = Now;
        _gaveUpOn = TargetsLeft(level);
        if (CanLose(level))
            _loop.Log.Info($"autoplay: no target could be shot for {ForfeitAfter} s ({_gaveUpOn}); the level is lost on purpose and tried again");
    }

    /// <summary>
    /// Where the targets still to shoot stand when the level is given up, for the log: how far
    /// from the crosshair (which has turned as near as it could), and whether off the walkable
    /// area, where a character can no longer walk.
    /// </summary>
    private static string TargetsLeft(LevelManager level)
    {
        if (level.Sniper?.m_cam?.Transform is not { } camera)
            return "no camera";
        var area = NavArea.Of(level.Scene);
        return string.Join("; ", level.m_levelCharacters.Where(c => Wanted(level, c, mistake: false)).Select(c =>
        {
            var angle = AutoAim.ErrorTo(camera, AutoAim.BodyCentre(c))?.Length() ?? 180f;
            var off = area.IsWalkable(c.Transform.Position) ? "" : ", off the walkable area";
            return FormattableString.Invariant($"{c.GameObject.Name} {angle:0.0}° from the crosshair{off}");
        }));
    }

    /// <summary>Whether enough characters without a target clue are alive for the wrong shots that still lose the level.</summary>
    private static bool CanLose(LevelManager level) =>
        level.m_levelCharacters.Count(c => Wanted(level, c, mistake: true)) >= level.m_maxWrongTarget - level.m_currentWrongTarget;

    /// <summary>
    /// The level can be neither won nor lost (everyone left is a target and one stands out of
    /// reach), or the loss on purpose did not come: the reload button starts it again with the
    /// same crowd, everyone on a spot the post can aim at.
    /// </summary>
    private void Restart(LevelManager level)
    {
        if (level.UI?.m_reloadBtn is not { } button || PressPoint(button) is not { } at)
            return;
        var why = CanLose(level) ? $"it was not lost within {ForfeitAfter} s of giving up" : "it cannot be lost on purpose";
        _loop.Log.Info($"autoplay: no target could be shot for {ForfeitAfter} s ({_gaveUpOn}) and {why}; the level is restarted");
        _pointer.Cancel();
        _pointer.Press(at, AutoGrip.Button);
    }

    /// <summary>The shot has taken so long that the chosen character must be out of reach: the ground beside it is shot instead.</summary>
    private bool Scaring => Now - _shotSince >= ScareAfter;

    /// <summary>Where the crosshair goes: the chosen body, or when scaring the ground nearest its feet that the aim can reach.</summary>
    private Vector3 AimPoint(Transform camera) =>
        Scaring ? AutoAim.GroundBeside(camera, _target!.Transform.Position) : AutoAim.BodyCentre(_target!);

    /// <summary>Lifts the finger off the shoot control without moving it: the shot goes exactly where the crosshair is.</summary>
    private void Fire()
    {
        _pointer.Release();
        Shots++;
        if (_targetIsMistake)
            MistakenShots++;
        _target = null;
        _shotSince = Now;
    }

    /// <summary>
    /// Keeps the chosen character while it is still worth shooting and has not taken too long;
    /// otherwise chooses again. A new shot draws again whether it is one of the mistakes.
    /// </summary>
    private bool KeepTarget(LevelManager level, Transform camera, bool newShot)
    {
        if (_target is not null && Wanted(level, _target, _targetIsMistake))
        {
            if (Now - _targetSince < GiveUpAfter)
                return true;
            _targetSince = Now;
            // With no one else to try, stay on this one: out of reach now, it walks back in.
            if (!HasOther(level, _target, _targetIsMistake))
                return true;
            _avoid[_target] = Now + AvoidFor;
            _loop.Log.Info($"autoplay: {_target.GameObject.Name} could not be shot within {GiveUpAfter} s; another is tried");
        }
        else if (_target is null && newShot)
        {
            _targetIsMistake = _forfeit || (_mistakes > 0f && _random.Value() < _mistakes);
        }

        _target = Choose(level, camera, _targetIsMistake) ?? (_targetIsMistake ? Choose(level, camera, false) : null);
        _targetSince = Now;
        return _target is not null;
    }

    /// <summary>The living character nearest the crosshair among those wanted, passing over the ones given up on for now.</summary>
    private Character? Choose(LevelManager level, Transform camera, bool mistake)
    {
        Character? best = null;
        var bestError = float.PositiveInfinity;
        foreach (var character in level.m_levelCharacters)
        {
            if (!Wanted(level, character, mistake) || (_avoid.TryGetValue(character, out var until) && until > Now))
                continue;
            var error = AutoAim.ErrorTo(camera, AutoAim.BodyCentre(character))?.Length() ?? 180f;
            if (error < bestError)
            {
                best = character;
                bestError = error;
            }
        }

        return best;
    }

    private bool HasOther(LevelManager level, Character current, bool mistake) =>
        level.m_levelCharacters.Any(c => c != current && Wanted(level, c, mistake) && !(_avoid.TryGetValue(c, out var until) && until > Now));

    /// <summary>A target carries a clue still to be found; a mistake carries none.</summary>
    private static bool Wanted(LevelManager level, Character character, bool mistake) =>
        !character.IsDestroyed && character.IsAlive && character.Items.Any(level.m_targetItems.Contains) != mistake;

    private Vector2 DragFor(Sniper sniper, Vector2 error, float maxTurn)
    {
        var turn = error * Gain;
        if (turn.Length() > maxTurn)
            turn *= maxTurn / turn.Length();
        var router = _loop.Services.TryGet<InputRouter>();
        var degreesPerPixel = sniper.DegreesPerDragUnit(sniper.m_rotateSpeed) * (router?.Gain.UnitsPerPixel(_loop.Screen.Height) ?? 1f);
        return AutoAim.DragFor(turn, degreesPerPixel, router?.InvertVerticalDrag ?? false);
    }

    /// <summary>The win or lose screen: look at it a moment, then press its button (next, get the scope, try again).</summary>
    private void LeaveResultScreen(LevelManager level)
    {
        if (_pointer.Grip == AutoGrip.AimArea)
            _pointer.Release();
        if (level.UI is not { } ui || ResultButton(ui) is not { } button)
            return;
        if (_resultSeenAt < 0)
            _resultSeenAt = Now;
        if (Now - _resultSeenAt >= ReadResult && PressPoint(button) is { } at)
            _pointer.Press(at, AutoGrip.Button);
    }

    /// <summary>The middle of a button that takes clicks, when a press there reaches it.</summary>
    private Vector2? PressPoint(UiButton button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable || button.GetComponent<UiRect>() is not { } rect)
            return null;
        var at = rect.ComputeScreenRect(_loop.Screen).Center;
        return TopmostAt(at)?.GetComponentInParent<UiButton>() == button ? at : null;
    }

    /// <summary>The result screen's button that is up and takes a click (get the scope, next, try again), or null.</summary>
    internal static UiButton? ResultButton(LevelUI ui)
    {
        foreach (var button in new[] { ui.m_winGetBtn, ui.m_winNextBtn, ui.m_loseTryAgainBtn })
        {
            if (button is not null && button.IsActiveAndEnabled && button.Interactable)
                return button;
        }

        return null;
    }

    /// <summary>The middle of the shoot control, when a press there reaches it.</summary>
    private Vector2? ShootControlPoint()
    {
        if (_shootControl is null || _shootControl.IsDestroyed || !_shootControl.GameObject.ActiveInHierarchy)
            return null;
        var at = _shootControl.ComputeScreenRect(_loop.Screen).Center;
        return TopmostAt(at) == _shootControl.GameObject ? at : null;
    }

    /// <summary>A point of the aiming area that no other control covers: the middle of the screen, else a little around it.</summary>
    private Vector2? AimAreaPoint()
    {
        var w = _loop.Screen.Width;
        var h = _loop.Screen.Height;
        foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.5f, 0.35f), (0.35f, 0.5f), (0.65f, 0.5f), (0.5f, 0.65f) })
        {
            var at = new Vector2(w * fx, h * fy);
            if (TopmostAt(at)?.GetComponent<UiBinding>() is { Control: UiBinding.Aim })
                return at;
        }

        return null;
    }

    private GameObject? TopmostAt(Vector2 at) => _scene is null ? null : UiWorld.Of(_scene).Raycast(at)?.GameObject;
}
