using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Frame step 1: takes the frame's input from the <see cref="InputQueue"/> and routes it. A press
/// goes to the topmost widget under it that takes presses (a raycast target on an active object,
/// inside its rectangle and its masks); the nearest object from there up that receives pointer
/// events owns the whole gesture: its press handlers run now, its drag handlers on every movement
/// (delta since the previous event, x right, y up) wherever the pointer goes, its release handlers
/// on the release, and its click handlers when the release lands on it again. An object is held by
/// one gesture at a time: a second press on it is dropped, so it never sees two releases for one
/// press. A press on no widget goes to <see cref="WorldTap"/>, and so does a press on a widget
/// marked <see cref="UiTapThrough"/>, after its handlers.
/// Keys raise <see cref="KeyPressed"/> and <see cref="KeyReleased"/> once per change; a key that
/// <see cref="Bindings"/> binds to a control presses that control's element (its
/// <see cref="UiBinding"/>) while held, as a pointer on it would; an element that is missing,
/// inactive or covered by another widget that takes presses (an open panel) drops the press.
/// Losing the focus lets go of everything held, without clicks.
/// A gamepad's buttons are keys; its left stick drags the aiming area as a held pointer would, and
/// while a bound button that the sticks drag is held (the shoot control), both sticks drag that
/// instead. The d-pad moves a focus over the buttons that can be pressed (shown as hovered) and A
/// clicks the focused one; a stick, a trigger or the mouse moving drops the focus.
/// <para>
/// Drag deltas pass through <see cref="Gain"/> on the way, which scales pointer pixels to what the
/// view shows. While a bound press that the mouse drags is held (the right button or Space on
/// the shoot control) the pointer is captured (<see cref="PointerCaptured"/>): the desktop hides
/// the cursor and reports motion without the window's edges; Esc then ends that press as a
/// cancel and is not passed on as a key press.
/// </para>
/// </summary>
public sealed class InputRouter : IFrameStage
{
    /// <summary>The pointer id in the event data of a press that a bound key or button makes.</summary>
    public const int BoundPointerId = -1;

    private const int Mouse = 0;

    /// <summary>Frames between two looks at what lies under a resting mouse.</summary>
    private const int RestingHoverFrames = 6;

    /// <summary>Tilt below this counts as the stick at rest.</summary>
    private const float StickDeadZone = 0.2f;

    /// <summary>A full tilt drags this many screen heights a second.</summary>
    private const float StickSpeed = 0.8f;

    /// <summary>The key that ends a captured press without its effect.</summary>
    private const Key CaptureCancelKey = Key.Escape;

    private readonly Dictionary<int, PointerGesture> _gestures = new();
    private readonly Dictionary<Key, PointerGesture> _boundGestures = new();
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly HashSet<Key> _keysDown = new();
    private long _gestureCount;
    private Scene? _scene;
    private UiButton? _hovered;
    private readonly Vector2[] _sticks = new Vector2[2];
    private readonly MenuFocus _focus = new();
    private PointerGesture? _stickLook;

    public InputRouter(InputQueue queue) => Queue = queue;

    public InputQueue Queue { get; }

    /// <summary>Which keys press which bound controls; the game's desktop keys unless replaced.</summary>
    public InputBindings Bindings { get; set; } = InputBindings.Desktop;

    /// <summary>Gets a press that no widget took, with the scene and the screen position; true when the world used it.</summary>
    public Func<Scene, Vector2, bool>? WorldTap { get; set; }

    /// <summary>
    /// Turns the vertical part of every drag delta the other way before a receiver gets it (the
    /// player's invert-aim setting: every drag of the game aims). Positions are left as they are.
    /// </summary>
    public bool InvertVerticalDrag { get; set; }

    /// <summary>The button the gamepad's d-pad has moved to, or null.</summary>
    public UiButton? FocusedButton => _focus.Focused;

    /// <summary>Scales every drag's pointer pixels to the delta its receivers get.</summary>
    public DragGain Gain { get; } = new();

    /// <summary>
    /// True while a bound press that the mouse drags is held: mouse motion turns the aim without
    /// end, so the desktop hides and captures the cursor until this turns false again.
    /// </summary>
    public bool PointerCaptured => _boundGestures.Values.Any(g => g.DragsWithMouse);

    /// <summary>The button a pointer rests over, or null.</summary>
    public UiButton? HoveredButton => _hovered;

    public event Action<Key>? KeyPressed;

    public event Action<Key>? KeyReleased;

    /// <summary>Raised with the notches of a mouse wheel turn: positive away from the player.</summary>
    public event Action<float>? WheelTurned;

    /// <summary>Raised with the frame number and the frame's events, in order, before they are routed; frames without input raise nothing.</summary>
    public event Action<long, IReadOnlyList<InputEvent>>? Received;

    /// <summary>True while any pointer is pressed.</summary>
    public bool IsPressed => _pointers.Values.Any(p => p.IsPressed);

    /// <summary>Where the pointer of the latest pointer event is (screen pixels, origin bottom-left).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Every pointer seen so far, pressed or not (mouse 0, touches above it).</summary>
    public IReadOnlyCollection<PointerState> Pointers => _pointers.Values;

    /// <summary>
    /// Sets up input for a loop: the loop's queue (made if missing) and this router, both in the
    /// loop's services, and the router as the loop's input stage.
    /// </summary>
    public static InputRouter Install(GameLoop loop)
    {
        var queue = loop.Services.TryGet<InputQueue>();
        if (queue is null)
        {
            queue = new InputQueue();
            loop.Services.Register(queue);
        }

        var router = new InputRouter(queue);
        loop.Services.Register(router);
        loop.Input = router;
        return router;
    }

    public PointerState? GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out var p) ? p : null;

    public bool IsKeyDown(Key key) => _keysDown.Contains(key);

    public void Run(Scene scene)
    {
        if (_scene != scene)
        {
            // Receivers of the old scene are gone; presses still held no longer belong to anything.
            _gestures.Clear();
            _boundGestures.Clear();
            _hovered = null;
            _stickLook = null;
            _focus.Clear();
            _scene = scene;
        }

        var events = Queue.TakeAll();
        if (events.Length > 0)
            Received?.Invoke(scene.Loop.Time.FrameCount, events);
        foreach (var e in events)
            Route(scene, e);
        DriveSticks(scene);
        HoverUnderRestingMouse(scene);
    }

    /// <summary>
    /// What lies under a mouse that has not moved changes too (the loading image lifts, a panel
    /// closes): the hovered button follows it a few times a second, not only on a movement.
    /// </summary>
    private void HoverUnderRestingMouse(Scene scene)
    {
        // A gamepad's focus shows as the hover until the mouse moves again.
        if (scene.Loop.Time.FrameCount % RestingHoverFrames != 0 || _focus.Focused is not null)
            return;
        if (GetPointer(Mouse) is not { IsPressed: false } mouse || _gestures.ContainsKey(Mouse) || _boundGestures.Count > 0)
            return;
        Hover(scene, mouse.Position);
    }

    private void Route(Scene scene, InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                Press(scene, e.PointerId, e.Position);
                break;
            case InputEventKind.PointerMove:
                Move(scene, e.PointerId, e.Position);
                break;
            case InputEventKind.PointerUp:
                Release(scene, e.PointerId, e.Position, mayClick: true);
                break;
            case InputEventKind.PointerCancel:
                Release(scene, e.PointerId, GetPointer(e.PointerId)?.Position ?? Position, mayClick: false);
                break;
            case InputEventKind.KeyDown:
                if (e.Key == CaptureCancelKey && PointerCaptured && _keysDown.Add(e.Key))
                {
                    CancelCapturedPresses(scene);
                }
                else if (e.Key != Key.None && _keysDown.Add(e.Key))
                {
                    Raise(scene, KeyPressed, e.Key);
                    if (!NavigateMenu(scene, e.Key))
                        PressBound(scene, e.Key);
                }

                break;
            case InputEventKind.KeyUp:
                if (_keysDown.Remove(e.Key))
                {
                    ReleaseBound(scene, e.Key, mayClick: true);
                    Raise(scene, KeyReleased, e.Key);
                }

                break;
            case InputEventKind.FocusLost:
                LetGoOfEverything(scene);
                break;
            case InputEventKind.StickMove:
                if (e.PointerId is 0 or 1)
                    _sticks[e.PointerId] = Vector2.Clamp(e.Position, -Vector2.One, Vector2.One);
                if (Tilt(e.Position) != Vector2.Zero)
                    _focus.Clear();
                break;
            case InputEventKind.Wheel:
                if (e.WheelNotches != 0f && float.IsFinite(e.WheelNotches))
                    Raise(scene, WheelTurned, e.WheelNotches);
                break;
        }
    }

    /// <summary>The d-pad moves the menu focus and A clicks the focused button; true when the key was used so.</summary>
    private bool NavigateMenu(Scene scene, Key key)
    {
        var direction = key switch
        {
            Key.GamepadUp => Vector2.UnitY,
            Key.GamepadDown => -Vector2.UnitY,
            Key.GamepadLeft => -Vector2.UnitX,
            Key.GamepadRight => Vector2.UnitX,
            _ => Vector2.Zero,
        };
        if (direction != Vector2.Zero)
        {
            _focus.Move(scene, direction);
            return true;
        }

        if (key == Key.GamepadA && _focus.Current(scene) is { } focused)
        {
            try
            {
                focused.Click();
            }
            catch (Exception e)
            {
                scene.Loop.ReportException($"click of {focused}", e);
            }

            return true;
        }

        if (key == Key.GamepadRightTrigger)
            _focus.Clear();
        return false;
    }

    /// <summary>
    /// Once a frame: a held stick-dragged control (the zoomed shoot control) follows both sticks;
    /// otherwise the left stick holds and drags the aiming area, and lets go of it at rest.
    /// </summary>
    private void DriveSticks(Scene scene)
    {
        var look = Tilt(_sticks[0]);
        var other = Tilt(_sticks[1]);
        // Both sticks at rest (every frame without a pad) drag nothing: only a look they held ends.
        if (look == Vector2.Zero && other == Vector2.Zero)
        {
            EndStickLook(scene);
            return;
        }

        var step = StickSpeed * scene.Loop.Screen.Height * scene.Loop.Time.DeltaTime;
        var held = _boundGestures.Values.Where(g => g.DragsWithStick).MinBy(g => g.Order);
        if (held is not null)
        {
            EndStickLook(scene);
            var tilt = look + other;
            if (tilt != Vector2.Zero)
                DragTo(scene, held, held.LastPosition + tilt * step);
            return;
        }

        if (look == Vector2.Zero)
        {
            EndStickLook(scene);
            return;
        }

        if (_stickLook is null && !StartStickLook(scene))
            return;
        DragTo(scene, _stickLook!, _stickLook!.LastPosition + look * step);
    }

    private bool StartStickLook(Scene scene)
    {
        if (FindBound(scene, UiBinding.Aim) is not { } area || OwnerOf(area) is not { } owner || IsHeld(owner))
            return false;
        var at = area.GetComponent<UiRect>()?.ComputeScreenRect().Center ?? MousePosition;
        var data = new PointerEventData { PointerId = BoundPointerId, Position = at, PressPosition = at, PressedObject = area };
        _stickLook = new PointerGesture(data, ++_gestureCount) { LastPosition = at, Owner = owner };
        Send<IPointerDownHandler>(scene, owner, h => h.OnPointerDown(data));
        return true;
    }

    /// <summary>Lets go of the aiming area the left stick held; a cancel when the window lost the focus.</summary>
    private void EndStickLook(Scene scene, bool cancelled = false)
    {
        if (_stickLook is not { } look)
            return;
        _stickLook = null;
        End(scene, look, look.LastPosition, clicked: false, cancelled);
    }

    /// <summary>The stick's tilt past the dead zone, rescaled to 0..1 and squared for fine aim near the middle.</summary>
    private static Vector2 Tilt(Vector2 stick)
    {
        var length = stick.Length();
        if (!float.IsFinite(length) || length <= StickDeadZone)
            return Vector2.Zero;
        var t = Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * t * t;
    }

    /// <summary>Ends every press that captures the pointer as a cancel; their keys stay down until they come up.</summary>
    private void CancelCapturedPresses(Scene scene)
    {
        foreach (var key in _boundGestures.Where(g => g.Value.DragsWithMouse).Select(g => g.Key).ToArray())
            ReleaseBound(scene, key, mayClick: false);
    }

    private void Press(Scene scene, int id, Vector2 position)
    {
        // A second press without a release means the release was lost: end the old gesture first.
        if (_gestures.ContainsKey(id) || GetPointer(id)?.IsPressed == true)
            Release(scene, id, GetPointer(id)?.Position ?? position, mayClick: false);

        Position = position;
        _pointers[id] = new PointerState(id, position, true, position);
        var data = new PointerEventData { PointerId = id, Position = position, PressPosition = position };
        var hit = UiWorld.Of(scene).Raycast(position);
        if (hit is null)
        {
            _gestures[id] = new PointerGesture(data, ++_gestureCount) { LastPosition = position };
            TapWorld(scene, position);
            return;
        }

        data.PressedObject = hit.Value.GameObject;
        var owner = OwnerOf(hit.Value.GameObject);
        if (owner is not null && IsHeld(owner))
            owner = null;
        var gesture = new PointerGesture(data, ++_gestureCount) { LastPosition = position, Owner = owner };
        _gestures[id] = gesture;
        Send<IPointerDownHandler>(scene, owner, h => h.OnPointerDown(data));
        if (hit.Value.GameObject.GetComponentInParent<UiTapThrough>() is { IsActiveAndEnabled: true })
            TapWorld(scene, position);
    }

    /// <summary>A bound key pressed: its control's element is pressed where the mouse is.</summary>
    private void PressBound(Scene scene, Key key)
    {
        if (!Bindings.TryGet(key, out var binding) || FindBound(scene, binding.Control) is not { } element || IsCovered(scene, element))
            return;
        var owner = OwnerOf(element);
        if (owner is null || IsHeld(owner))
            return;
        // The sticks drag this press from now on: the aiming area they held is let go first.
        if (binding.DragsWithStick)
            EndStickLook(scene);
        var at = MousePosition;
        var data = new PointerEventData { PointerId = BoundPointerId, Position = at, PressPosition = at, PressedObject = element };
        _boundGestures[key] = new PointerGesture(data, ++_gestureCount)
        {
            LastPosition = at,
            Owner = owner,
            DragsWithMouse = binding.DragsWithMouse,
            DragsWithStick = binding.DragsWithStick,
        };
        Send<IPointerDownHandler>(scene, owner, h => h.OnPointerDown(data));
    }

    private void Move(Scene scene, int id, Vector2 position)
    {
        Position = position;
        var state = GetPointer(id);
        _pointers[id] = new PointerState(id, position, state?.IsPressed ?? false, state?.PressPosition ?? position);
        if (id == Mouse)
        {
            _focus.Clear();
            if (!DragMouseGestures(scene, position))
                Hover(scene, position);
        }
        else if (_gestures.TryGetValue(id, out var gesture))
        {
            DragTo(scene, gesture, position);
        }
        else
        {
            Hover(scene, position);
        }
    }

    /// <summary>Marks the button under a free-moving pointer as hovered (the one before it no longer is).</summary>
    private void Hover(Scene scene, Vector2 position)
    {
        var hit = UiWorld.Of(scene).Raycast(position);
        var button = hit is null ? null : OwnerOf(hit.Value.GameObject)?.GetComponent<UiButton>();
        if (button == _hovered)
            return;
        if (_hovered is not null)
            _hovered.IsHovered = false;
        _hovered = button;
        if (button is not null)
            button.IsHovered = true;
    }

    /// <summary>
    /// The mouse may hold a press of its button and of bound buttons at once; one movement drags
    /// only the earliest of them, so a movement never turns the aim twice. False when it holds none.
    /// </summary>
    private bool DragMouseGestures(Scene scene, Vector2 position)
    {
        var held = _boundGestures.Values.Where(g => g.DragsWithMouse).ToList();
        if (_gestures.TryGetValue(Mouse, out var pointer) && pointer.Owner is not null)
            held.Add(pointer);
        if (held.Count == 0)
            return false;
        var first = held.MinBy(g => g.Order)!;
        foreach (var g in held.Where(g => g != first))
            g.LastPosition = position;
        DragTo(scene, first, position);
        return true;
    }

    private void Release(Scene scene, int id, Vector2 position, bool mayClick)
    {
        Position = position;
        var state = GetPointer(id);
        _pointers[id] = new PointerState(id, position, false, state?.PressPosition ?? position);
        if (!_gestures.TryGetValue(id, out var gesture))
            return;

        // Movement between the last move and the release still counts as drag.
        if (position != gesture.LastPosition)
        {
            if (id == Mouse)
                DragMouseGestures(scene, position);
            else
                DragTo(scene, gesture, position);
        }

        _gestures.Remove(id);
        var clicked = mayClick && HasReceiver<IPointerClickHandler>(gesture.Owner) && ClickLandsOn(scene, gesture.Owner!, position);
        End(scene, gesture, position, clicked, cancelled: !mayClick);
        if (id == Mouse && _boundGestures.Count == 0)
            Hover(scene, position);
    }

    private void ReleaseBound(Scene scene, Key key, bool mayClick)
    {
        if (!_boundGestures.Remove(key, out var gesture))
            return;
        End(scene, gesture, MousePosition, mayClick && HasReceiver<IPointerClickHandler>(gesture.Owner), cancelled: !mayClick);
    }

    private void End(Scene scene, PointerGesture gesture, Vector2 position, bool clicked, bool cancelled)
    {
        var data = gesture.Data;
        data.Position = position;
        data.Delta = Vector2.Zero;
        data.Cancelled = cancelled;
        Send<IPointerUpHandler>(scene, gesture.Owner, h => h.OnPointerUp(data));
        if (clicked)
            Send<IPointerClickHandler>(scene, gesture.Owner, h => h.OnPointerClick(data));
    }

    private void LetGoOfEverything(Scene scene)
    {
        Array.Clear(_sticks);
        EndStickLook(scene, cancelled: true);
        foreach (var id in _pointers.Where(p => p.Value.IsPressed).Select(p => p.Key).Concat(_gestures.Keys).Distinct().ToArray())
            Release(scene, id, GetPointer(id)?.Position ?? Position, mayClick: false);
        foreach (var key in _keysDown.ToArray())
        {
            _keysDown.Remove(key);
            ReleaseBound(scene, key, mayClick: false);
            Raise(scene, KeyReleased, key);
        }
    }

    /// <summary>The movement since the gesture's last event, scaled by the gain, reaches the receivers in one or more equal parts.</summary>
    private void DragTo(Scene scene, PointerGesture gesture, Vector2 position)
    {
        var data = gesture.Data;
        var from = gesture.LastPosition;
        var delta = (position - from) * Gain.UnitsPerPixel(scene.Loop.Screen.Height);
        if (InvertVerticalDrag)
            delta.Y = -delta.Y;
        gesture.LastPosition = position;
        var calls = Gain.CallsFor(delta);
        for (var i = 1; i <= calls; i++)
        {
            data.Delta = delta / calls;
            data.Position = i == calls ? position : Vector2.Lerp(from, position, i / (float)calls);
            Send<IDragHandler>(scene, gesture.Owner, h => h.OnDrag(data));
        }
    }

    private Vector2 MousePosition => GetPointer(Mouse)?.Position ?? Position;

    private bool IsHeld(GameObject owner) =>
        _gestures.Values.Any(g => g.Owner == owner) || _boundGestures.Values.Any(g => g.Owner == owner) || _stickLook?.Owner == owner;

    private static bool ClickLandsOn(Scene scene, GameObject owner, Vector2 position)
    {
        var hit = UiWorld.Of(scene).Raycast(position);
        return hit is not null && OwnerOf(hit.Value.GameObject) == owner;
    }

    /// <summary>
    /// True when a widget that takes presses lies over the middle of the element (an open panel
    /// over the game): a key then presses nothing behind it, as a pointer there would not.
    /// </summary>
    private static bool IsCovered(Scene scene, GameObject element)
    {
        var ui = UiWorld.Of(scene);
        var own = element.GetComponents<UiGraphic>().Select(g => ui.Find(g)).FirstOrDefault(i => i is not null);
        if (own is not { } item)
            return false;
        var top = ui.Raycast(item.Rect.Center);
        return top is { } hit && hit.GameObject != element && !hit.GameObject.Transform.IsChildOf(element.Transform);
    }

    /// <summary>The element the control's binding sits on: the last active one in the scene, or null.</summary>
    private static GameObject? FindBound(Scene scene, string control) =>
        scene.FindComponents<UiBinding>().LastOrDefault(b => b.IsActiveAndEnabled && b.Control == control)?.GameObject;

    private void TapWorld(Scene scene, Vector2 position)
    {
        if (WorldTap is not { } tap)
            return;
        try
        {
            tap(scene, position);
        }
        catch (Exception e)
        {
            scene.Loop.ReportException("world tap", e);
        }
    }

    /// <summary>The object from here up with an enabled component that receives pointer events of any kind.</summary>
    private static GameObject? OwnerOf(GameObject start)
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is (IPointerDownHandler or IPointerUpHandler or IDragHandler or IPointerClickHandler) && c.IsActiveAndEnabled)
                    return t.GameObject;
            }
        }

        return null;
    }

    private static bool HasReceiver<T>(GameObject? owner)
        where T : class => owner is not null && owner.Components.Any(c => c is T && c.IsActiveAndEnabled);

    /// <summary>Delivers to every receiver of the kind on the object that is still active and enabled.</summary>
    private static void Send<T>(Scene scene, GameObject? target, Action<T> deliver)
        where T : class
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
            return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled)
                continue;
            try
            {
                deliver(handler);
            }
            catch (Exception e)
            {
                scene.Loop.ReportException($"{typeof(T).Name} of {c}", e);
            }
        }
    }

    private static void Raise<T>(Scene scene, Action<T>? handlers, T value)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<T>>())
        {
            try
            {
                handler(value);
            }
            catch (Exception e)
            {
                scene.Loop.ReportException($"input handler for {value}", e);
            }
        }
    }
}
