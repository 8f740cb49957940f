namespace Crowdscope.Engine;

/// <summary>
/// Names the control an interface element is ("Shoot", "BorderLeft", "BorderRight", "Aim", "Back"), so that
/// desktop input (a mouse button or a key held down) can press, drag and release it as a pointer
/// on it would, through the element's own press, drag and release handlers.
/// </summary>
public sealed class UiBinding : Component
{
    /// <summary>The shoot control: hold to zoom, release to shoot.</summary>
    public const string Shoot = "Shoot";

    /// <summary>The border button that turns the aim left while held.</summary>
    public const string BorderLeft = "BorderLeft";

    /// <summary>The border button that turns the aim right while held.</summary>
    public const string BorderRight = "BorderRight";

    /// <summary>The aiming area behind the other controls.</summary>
    public const string Aim = "Aim";

    /// <summary>The button that closes the screen it is on (a gamepad's B presses it).</summary>
    public const string Back = "Back";

    public string Control = string.Empty;
}
