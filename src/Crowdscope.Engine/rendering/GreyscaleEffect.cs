namespace Crowdscope.Engine;

/// <summary>
/// A black-and-white screen effect. On an object with a <see cref="Camera"/> it applies to that
/// camera's image; on any other object it is scene-wide and applies to the main view (the main
/// camera's image, before the interface and the scope view are drawn over it). It works while
/// the component is enabled and its object active.
/// </summary>
public sealed class GreyscaleEffect : Component
{
    private float _amount = 1f;

    /// <summary>How grey: 0 leaves colours, 1 is fully grey (the colour's luminance).</summary>
    public float Amount
    {
        get => _amount;
        set => _amount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Scene).Register(this);

    protected internal override void OnDisable()
    {
        if (GameObject.Scene is { } scene)
            RenderWorld.Of(scene).Unregister(this);
    }
}
