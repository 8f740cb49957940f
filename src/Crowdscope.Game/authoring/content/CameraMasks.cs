using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The layer filters of the rig's cameras. Every camera draws scenery, ray-ignored objects and
/// the ground; the main camera also draws the crowd in plain sight and never a vision layer; each
/// vision camera adds its own layers (the colour and alien visions see the crowd too, over which
/// garment colours and disguises appear).
/// </summary>
public static class CameraMasks
{
    private static readonly int Shared = Camera.MaskOf(Layers.Default, Layers.IgnoreRaycast, Layers.Ground);
    private static readonly int Visions = Camera.MaskOf(Layers.ItemVision, Layers.ColorVision, Layers.AlienVision, Layers.TattooVision);

    /// <summary>Everything but the vision layers, so that scenery on any other layer still shows.</summary>
    public static readonly int Main = ~Visions;

    public static readonly int ItemScope = Shared | Camera.MaskOf(Layers.ItemVision);

    /// <summary>What the item camera draws in the x-ray's own look, dim and blue, so that only the bodies and their items keep their colours.</summary>
    public static readonly int ItemScopeLook = Shared;

    public static readonly int AlienScope = Shared | Camera.MaskOf(Layers.Crowd, Layers.AlienVision);

    public static readonly int ColorScope = Shared | Camera.MaskOf(Layers.Crowd, Layers.ColorVision);

    public static readonly int TattooScope = Shared | Camera.MaskOf(Layers.TattooVision);
}
