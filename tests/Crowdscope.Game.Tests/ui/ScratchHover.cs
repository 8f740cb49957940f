/*
 * Points at the reload button in the level scene and writes its hover state, tint and raycast hit
 * to the test output, with no assertions.
 */
using Crowdscope.Engine;
namespace Crowdscope.Game.Tests;

public class ScratchHover(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var world = new InterfaceWorld(scene: GameContent.Library.LoadScene(ContentBuilder.LevelScene));
        var reload = world.UI.m_reloadBtn!;
        var at = InterfaceWorld.CenterOf(reload);
        world.Loop.Services.Get<InputQueue>().PointerMove(0, at);
        // The pointer move is only queued, so a step must run before the hover state is read.
        world.Loop.Step();
        var item = UiWorld.Of(world.Scene).Find(reload.ResolvedTargetGraphic!)!.Value;
        output.WriteLine($"hovered {reload.IsHovered} tint {item.Tint} hit {UiWorld.Of(world.Scene).Raycast(at)?.GameObject.Path} hovercolor {reload.HoverColor}");
    }
}
