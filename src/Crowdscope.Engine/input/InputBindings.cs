namespace Crowdscope.Engine;

/// <summary>
/// Which keys (and key-like buttons) press which bound controls. <see cref="Desktop"/> is the
/// game's: the right mouse button and Space are the shoot control (both drag it with the mouse),
/// Left/A and Right/D the border buttons; on a gamepad the right trigger and A are the shoot
/// control (the sticks drag it) and B the open screen's back button.
/// </summary>
public sealed class InputBindings
{
    private readonly Dictionary<Key, ControlBinding> _bindings = new();

    public static InputBindings Desktop => new InputBindings()
        .Bind(Key.MouseRight, new ControlBinding(UiBinding.Shoot, DragsWithMouse: true))
        .Bind(Key.Space, new ControlBinding(UiBinding.Shoot, DragsWithMouse: true))
        .Bind(Key.Left, new ControlBinding(UiBinding.BorderLeft))
        .Bind(Key.A, new ControlBinding(UiBinding.BorderLeft))
        .Bind(Key.Right, new ControlBinding(UiBinding.BorderRight))
        .Bind(Key.D, new ControlBinding(UiBinding.BorderRight))
        .Bind(Key.GamepadRightTrigger, new ControlBinding(UiBinding.Shoot, DragsWithStick: true))
        .Bind(Key.GamepadA, new ControlBinding(UiBinding.Shoot, DragsWithStick: true))
        .Bind(Key.GamepadB, new ControlBinding(UiBinding.Back));

    public IReadOnlyDictionary<Key, ControlBinding> All => _bindings;

    public InputBindings Bind(Key key, ControlBinding binding)
    {
        _bindings[key] = binding;
        return this;
    }

    public bool TryGet(Key key, out ControlBinding binding) => _bindings.TryGetValue(key, out binding);
}
