/*
 * Checks which pixel rectangle of a camera's texture ShownRegions reports for the images that show
 * it. ScopeScene builds an interface with a circle-masked view, a test may then alter the image or
 * the mask, and Regions collects the result from the scene as it stands at that moment. The
 * expected numbers rest on screen, canvas and texture all being 1280 by 720, so a screen pixel
 * matches a texture pixel until a UV rectangle changes that. The last test checks the rounding and
 * clamping of PixelRect by itself.
 */
using System.Numerics;
using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope.Tests;

/// <summary>The part of a camera's texture that the interface shows, which is all that camera draws.</summary>
public sealed class ShownRegionsTests
{
    /// <summary>
    /// The canvas reference size equals the screen size, so its scale is 1 and a diameter of 480
    /// covers 480 pixels. Changing one size alone would shift the expected rectangles.
    /// </summary>
    private static (Scene Scene, RenderTexture View, GameObject Mask) ScopeScene(float diameter = 480f)
    {
        var loop = new GameLoop(new LoopOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        loop.LoadScene(new DelegateSceneSource("scope", _ => { }));
        var scene = loop.ActiveScene;
        var root = scene.CreateObject("Interface");
        root.AddComponent<Canvas>().ScaleWithScreen(1280f, 720f, matchWidthOrHeight: 1f);
        var view = new RenderTexture(1280, 720, "scope view");
        var mask = ScopeView.Add(scene, root.Transform, view, diameter);
        return (scene, view, mask);
    }

    /// <summary>
    /// Builds a new ShownRegions for each call, so nothing carries over from an earlier call and a
    /// second call in one test sees only the scene's present state.
    /// </summary>
    private static ShownRegions Regions(Scene scene, int width = 1280, int height = 720)
    {
        var regions = new ShownRegions();
        regions.Update(UiWorld.Of(scene, new ScreenInfo { Width = width, Height = height }));
        return regions;
    }

    [Fact]
    public void A_full_screen_view_under_a_circle_mask_is_drawn_only_within_the_circles_square_and_a_margin()
    {
        var (scene, view, _) = ScopeScene();
        Assert.True(Regions(scene).TryGet(view, out var region));
        var m = ShownRegions.Margin;
        // The circle's square is centred on (640, 360) and starts at (400, 120); the margin is
        // added on both sides, hence twice in the width and height.
        Assert.Equal(new PixelRect(640 - 240 - m, 360 - 240 - m, 480 + 2 * m, 480 + 2 * m), region);
    }

    [Fact]
    public void The_region_follows_the_uv_rectangle_into_the_texture()
    {
        var (scene, view, mask) = ScopeScene();
        // The right half of the texture stretched over the screen: the circle's square lands in
        // the texture's right half, at half the width.
        mask.GetComponentInChildren<UiRawImage>()!.UvRect = new RectF(0.5f, 0f, 0.5f, 1f);
        Assert.True(Regions(scene).TryGet(view, out var region));
        // Across, texture x is 640 plus half of screen x, so the square's 400 to 880 becomes 840
        // to 1080; down, 120 to 600 stays. The margin is written here as a plain 2, so this line
        // must change along with ShownRegions.Margin.
        Assert.Equal((640 + 200 - 2, 120 - 2, 240 + 4, 480 + 4), (region.X, region.Y, region.Width, region.Height));
    }

    [Fact]
    public void A_view_shown_with_no_colour_needs_no_drawing_and_one_the_interface_never_shows_is_drawn_whole()
    {
        var (scene, view, mask) = ScopeScene();
        mask.GetComponentInChildren<UiRawImage>()!.Color = Color.Clear;
        // True with an empty region means the view is known but needs no pixels; false, as below
        // for the hidden mask, means no region is known and the caller must draw the whole
        // texture.
        Assert.True(Regions(scene).TryGet(view, out var region));
        Assert.True(region.IsEmpty);

        mask.SetActive(false);
        Assert.False(Regions(scene).TryGet(view, out _));
    }

    [Fact]
    public void Two_images_of_one_texture_join_and_a_region_never_leaves_the_texture()
    {
        // A square of 2000 around the centre runs from -360 to 1640 across and -640 to 1360 down,
        // past the texture on all sides.
        var (scene, view, _) = ScopeScene(diameter: 2000f);
        var root = scene.Find("Interface")!.Transform;
        var corner = UiRect.CreateElement(scene, "Corner", root);
        corner.Place(new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(50f, 50f));
        corner.GameObject.AddComponent<UiRawImage>().RenderTexture = view;
        Assert.True(Regions(scene).TryGet(view, out var region));
        // The big circle covers the whole screen, so the region is the whole texture, clamped.
        Assert.True(region.Covers(1280, 720));
        Assert.Equal(new PixelRect(0, 0, 1280, 720), region);
    }

    /// <summary>
    /// The low edges round down and the high edges up before the margin of 2 is applied, then the
    /// result is cut to the 100 by 100 target. In the first row 10.2 gives 10 - 2 = 8 and 30.1
    /// gives 31 + 2 = 33, so the width is 25. In the last row an area of no size still gets 4 by 4
    /// from the margin alone.
    /// </summary>
    [Theory]
    [InlineData(10.2f, 20.7f, 30.1f, 40.9f, 8, 18, 25, 25)]
    [InlineData(-5f, -5f, 3f, 3f, 0, 0, 5, 5)]
    [InlineData(95f, 95f, 120f, 120f, 93, 93, 7, 7)]
    [InlineData(50f, 50f, 50f, 50f, 48, 48, 4, 4)]
    public void Pixel_rectangles_cover_the_area_with_the_margin_inside_the_target(float x0, float y0, float x1, float y1, int x, int y, int w, int h) =>
        Assert.Equal(new PixelRect(x, y, w, h), PixelRect.Around(x0, y0, x1, y1, 2, 100, 100));
}
