namespace Crowdscope.Engine;

/// <summary>
/// The rendering stage of a headless run: it draws nothing, but keeps render textures the size
/// of the screen as the window's renderer does, so that headless runs see the same sizes.
/// </summary>
public sealed class RenderWorldStage : IFrameStage
{
    public void Run(Scene scene) => RenderWorld.Of(scene).PrepareFrame(scene.Loop.Screen);
}
