/*
 * Plays the showcase with the rifle at one chosen post, first checking that the sniper took over
 * the post's settings, then dragging the pointer far past the limits through the input queue. The
 * loop is stepped after each move, so the aim is driven the same way as by a player.
 */
using System.Numerics;
using Crowdscope.Engine;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

/// <summary>The showcase's play mode on the real plaza: the rig's rifle takes over the chosen post.</summary>
[Collection(RifleCollection.Name)]
public class ShowcasePlayTests
{
    [Fact]
    public void Playing_a_post_gives_the_rifle_its_limits_zoom_and_vision_and_a_drag_never_leaves_them()
    {
        using var run = new ShowcaseRun(new CrowdShowcaseSettings { PostIndex = 3, Scope = ScopeType.Tattoo, Play = true });
        run.RunTo(0.5f);
        var post = run.Showcase.Post!;
        var sniper = run.Scene.FindComponent<Sniper>()!;
        // The sniper must hold the post's own arrays, not copies with equal numbers.
        Assert.Same(post.ClampX, sniper.m_clampX);
        Assert.Same(post.ClampY, sniper.m_clampY);
        Assert.Equal(post.ZoomInFOV, sniper.m_zoomInFOV);
        Assert.Same(sniper.m_tattooScope, sniper.m_scopeCam);
        Assert.True(run.Scene.Find(SniperInterfaceBuilder.RootName)!.ActiveSelf);
        Assert.Equal(post.Transform.Position, sniper.Transform.Position);

        var queue = run.Loop.Services.Get<InputQueue>();
        var from = new Vector2(640f, 500f);
        queue.PointerDown(0, from);
        for (var i = 1; i <= 40; i++)
        {
            queue.PointerMove(0, from + new Vector2(-200f * i, 30f * i));
            run.Loop.Step();
        }

        // Let go where the drag ended: movement up to the release counts as drag too.
        queue.PointerUp(0, from + new Vector2(-8000f, 1200f));
        run.Loop.Step();
        var e = EulerMath.ToEuler(sniper.Transform.Rotation);
        // Where the post uses signed limits, the Euler angle is wrapped first, so that 350 is
        // compared as -10.
        var pitch = post.UseXDelta ? EulerMath.Wrap180(e.X) : e.X;
        var yaw = post.UseYDelta ? EulerMath.Wrap180(e.Y) : e.Y;
        Assert.InRange(pitch, post.ClampX[0] - 0.01f, post.ClampX[1] + 0.01f);
        Assert.InRange(yaw, post.ClampY[0] - 0.01f, post.ClampY[1] + 0.01f);
        // The drag must end against the lower yaw limit; the range check alone would also pass if
        // it had moved nothing.
        Assert.Equal(post.ClampY[0], yaw, 1);
    }
}
