using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Frame step 1: takes the frame's input from the <see cref="InputQueue"/> and routes it. A press
/// goes to the topmost widget under it that takes presses (a raycast target on an active object,
/// inside its rectangle and its masks); the nearest object from there up that receives each kind
/// of event keeps the whole gesture: press handlers run now, drag handlers on every movement
/// (delta since the previous event, x right, y up) wherever the pointer goes, release handlers on
/// the release, and a click when the release lands on the same clickable object. A press on no
/// widget goes to <see cref="WorldTap"/>. Keys raise <see cref="KeyPressed"/> and
/// <see cref="KeyReleased"/> once per change.
/// </summary>
public sealed class InputRouter : IFrameStage
{
    private readonly Dictionary<int, PointerGesture> _gestures = new();
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly HashSet<Key> _keysDown = new();
    private Scene? _scene;
    private UiButton? _hovered;

    public InputRouter(InputQueue queue) => Queue = queue;

    public InputQueue Queue { get; }

    /// <summary>Gets a press that no widget took, with the scene and the screen position; true when the world used it.</summary>
    public Func<Scene, Vector2, bool>? WorldTap { get; set; }

    /// <summary>
    /// Turns the vertical part of every drag delta the other way before a receiver gets it (the
    /// player's invert-aim setting: every drag of the game aims). Positions are left as they are.
    /// </summary>
    public bool InvertVerticalDrag { get; set; }

    /// <summary>The button a pointer rests over, or null.</summary>
    public UiButton? HoveredButton => _hovered;

    public event Action<Key>? KeyPressed;

    public event Action<Key>? KeyReleased;

    /// <summary>True while any pointer is pressed.</summary>
    public bool IsPressed => _pointers.Values.Any(p => p.IsPressed);

    /// <summary>Where the pointer of the latest pointer event is (screen pixels, origin bottom-left).</summary>
    public Vector2 Position { get; private set; }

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
            _hovered = null;
            _scene = scene;
        }

        foreach (var e in Queue.TakeAll())
            Route(scene, e);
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
                var at = GetPointer(e.PointerId)?.Position ?? Position;
                Release(scene, e.PointerId, at, mayClick: false);
                break;
            case InputEventKind.KeyDown:
                if (e.Key != Key.None && _keysDown.Add(e.Key))
                    Raise(scene, KeyPressed, e.Key);
                break;
            case InputEventKind.KeyUp:
                if (_keysDown.Remove(e.Key))
                    Raise(scene, KeyReleased, e.Key);
                break;
        }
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
            _gestures[id] = new PointerGesture(data) { LastPosition = position };
            TapWorld(scene, position);
            return;
        }

        var pressed = hit.Value.GameObject;
        data.PressedObject = pressed;
        var gesture = new PointerGesture(data)
        {
            LastPosition = position,
            DownReceiver = ReceiverOf<IPointerDownHandler>(pressed),
            UpReceiver = ReceiverOf<IPointerUpHandler>(pressed),
            DragReceiver = ReceiverOf<IDragHandler>(pressed),
            ClickReceiver = ReceiverOf<IPointerClickHandler>(pressed),
        };
        _gestures[id] = gesture;
        Send<IPointerDownHandler>(scene, gesture.DownReceiver, h => h.OnPointerDown(data));
    }

    private void Move(Scene scene, int id, Vector2 position)
    {
        Position = position;
        var state = GetPointer(id);
        _pointers[id] = new PointerState(id, position, state?.IsPressed ?? false, state?.PressPosition ?? position);
        if (_gestures.TryGetValue(id, out var gesture))
            DragTo(scene, gesture, position);
        else
            Hover(scene, position);
    }

    /// <summary>Marks the button under a free-moving pointer as hovered (the one before it no longer is).</summary>
    private void Hover(Scene scene, Vector2 position)
    {
        var hit = UiWorld.Of(scene).Raycast(position);
        var button = hit is null ? null : ReceiverOf<IPointerClickHandler>(hit.Value.GameObject)?.GetComponent<UiButton>();
        if (button == _hovered)
            return;
        if (_hovered is not null)
            _hovered.IsHovered = false;
        _hovered = button;
        if (button is not null)
            button.IsHovered = true;
    }

    private void Release(Scene scene, int id, Vector2 position, bool mayClick)
    {
        Position = position;
        var state = GetPointer(id);
        _pointers[id] = new PointerState(id, position, false, state?.PressPosition ?? position);
        if (!_gestures.Remove(id, out var gesture))
            return;

        // Movement between the last move and the release still counts as drag.
        if (position != gesture.LastPosition)
            DragTo(scene, gesture, position);

        var data = gesture.Data;
        data.Position = position;
        data.Delta = Vector2.Zero;
        var clicked = mayClick && gesture.ClickReceiver is not null && ClickLandsOn(scene, gesture.ClickReceiver, position);
        Send<IPointerUpHandler>(scene, gesture.UpReceiver, h => h.OnPointerUp(data));
        if (clicked)
            Send<IPointerClickHandler>(scene, gesture.ClickReceiver, h => h.OnPointerClick(data));
    }

    private void DragTo(Scene scene, PointerGesture gesture, Vector2 position)
    {
        var data = gesture.Data;
        var delta = position - gesture.LastPosition;
        data.Delta = InvertVerticalDrag ? new Vector2(delta.X, -delta.Y) : delta;
        data.Position = position;
        gesture.LastPosition = position;
        Send<IDragHandler>(scene, gesture.DragReceiver, h => h.OnDrag(data));
    }

    private static bool ClickLandsOn(Scene scene, GameObject receiver, Vector2 position)
    {
        var hit = UiWorld.Of(scene).Raycast(position);
        return hit is not null && ReceiverOf<IPointerClickHandler>(hit.Value.GameObject) == receiver;
    }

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

    /// <summary>The object from here up whose enabled components receive events of this kind.</summary>
    private static GameObject? ReceiverOf<T>(GameObject start)
        where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is T && c.IsActiveAndEnabled)
                    return t.GameObject;
            }
        }

        return null;
    }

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

    private static void Raise(Scene scene, Action<Key>? handlers, Key key)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<Key>>())
        {
            try
            {
                handler(key);
            }
            catch (Exception e)
            {
                scene.Loop.ReportException($"key handler for {key}", e);
            }
        }
    }
}
