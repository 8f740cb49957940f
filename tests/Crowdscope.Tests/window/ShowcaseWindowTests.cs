using System.Numerics;
using Crowdscope.Game;

namespace Crowdscope.Tests;

/// <summary>Screenshots of the crowd showcase on the plaza, each taken once by the real executable under Xvfb.</summary>
public sealed class ShowcaseScreenshots : IDisposable
{
    private readonly ShotCache _shots = new();

    /// <summary>Post 1's first slot followed through the scope at 4 s, while the crowd walks.</summary>
    public (ProcessResult Result, string Path) Walking(string scope) =>
        Take("--scope", scope, "--post", "1", "--follow", "0", "--screenshot-at", "4", "--seconds", "4");

    /// <summary>Post 4's whole crowd through the scope at 4 s, drawn the cheap way or the plain way (whole views, nothing merged).</summary>
    public (ProcessResult Result, string Path) Crowd(string scope, bool plain) =>
        TakeWith(plain ? new Dictionary<string, string> { [SceneDrawer.PlainDrawingVariable] = "1" } : null, null,
            "--scope", scope, "--post", "4", "--screenshot-at", "4", "--seconds", "4");

    /// <summary>The same crowd as <see cref="Crowd"/> drawn the cheap way, with the stored setting that turns the smoothing of edges off.</summary>
    public (ProcessResult Result, string Path) CrowdWithHardEdges(string scope) =>
        TakeWith(null, """{ "SmoothEdges": 0 }""", "--scope", scope, "--post", "4", "--screenshot-at", "4", "--seconds", "4");

    public (ProcessResult Result, string Path) Take(params string[] options) => TakeWith(null, null, options);

    private (ProcessResult Result, string Path) TakeWith(Dictionary<string, string>? environment, string? prefs, params string[] options) =>
        _shots.Take(prefs + "|" + string.Join(' ', options) + (environment is null ? "" : " " + string.Join(' ', environment)), "showcase", (path, data) =>
        {
            if (prefs is not null)
                File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
            var args = new List<string> { "author", "showcase", "--screenshot", path, "--seed", "7", "--data-dir", data };
            args.AddRange(options);
            return CrowdscopeProcess.Run(args, underXvfb: true, environment: environment);
        });

    public void Dispose() => _shots.Dispose();
}

public sealed class ShowcaseWindowTests(ShowcaseScreenshots shots) : IClassFixture<ShowcaseScreenshots>
{
    /// <summary>The x-ray body glows cool white to cyan (drawn additively); the plaza's stone, lamps and skin are warm.</summary>
    internal static bool IsXRayGlow(byte r, byte g, byte b) => b >= 235 && g >= 235 && b >= r;

    [WindowFact]
    public void Item_vision_shows_the_x_ray_glow_of_the_followed_character_in_the_middle_of_the_scope_and_nowhere_else()
    {
        var image = Read(shots.Walking("Item"));
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var (center, radius) = ShowcaseInterface.ScopeCircle(image.Width, image.Height);

        var glow = PixelStats.Where(image, IsXRayGlow).Where(p => BelowCaption(image, p)).ToList();
        var inside = glow.Where(p => Distance(p, center) < radius - 3).ToList();
        var outside = glow.Count(p => Distance(p, center) > radius + 3);
        // The edge smoothing blends the glow's thinnest lines with the dark floor, so fewer of them reach full brightness.
        Assert.True(inside.Count > 60, $"only {inside.Count} x-ray pixels in the scope");
        Assert.True(outside < 50, $"{outside} x-ray pixels outside the scope");
        // The scope is lined up with the aim: the followed character stands under the crosshair.
        var middle = new Vector2((float)inside.Average(p => p.X), (float)inside.Average(p => p.Y));
        Assert.True(Vector2.Distance(middle, center) < radius * 0.35f, $"the glow is centred at {middle}, the scope at {center}");
    }

    [WindowFact]
    public void Color_vision_keeps_its_colours_inside_the_scope_while_plain_sight_turns_black_and_white()
    {
        var image = Read(shots.Walking("Color"));
        var (center, radius) = ShowcaseInterface.ScopeCircle(image.Width, image.Height);

        var inside = PixelStats.Inside(image, center, radius - 3, PixelStats.IsColoured);
        var outside = PixelStats.Outside(image, center, radius + 16, PixelStats.IsColoured);
        Assert.True(inside.Count > inside.Total * 0.3, $"the scope has only {inside.Count} of {inside.Total} coloured pixels");
        Assert.True(outside.Count < outside.Total * 0.02, $"{outside.Count} of {outside.Total} pixels outside the scope are coloured");
    }

    [WindowFact]
    public void The_x_ray_scope_draws_benches_planters_and_kiosk_in_its_own_dim_look_and_its_ring_stays_dark()
    {
        foreach (var shot in new[] { shots.Crowd("Item", plain: false), shots.Take("--scope", "Item", "--post", "4", "--follow", "0", "--screenshot-at", "4", "--seconds", "4") })
        {
            var image = Read(shot);
            var (center, radius) = ShowcaseInterface.ScopeCircle(image.Width, image.Height);

            // Wood, brick, leaves, flowers and the kiosk's paint are warm; the x-ray look is blue and its
            // bodies white to cyan. What stays warm is the clue items, a few hundred pixels.
            var warm = PixelStats.Inside(image, center, radius - 15, (r, g, b) => r > b + 16 && r > 40);
            Assert.True(warm.Count < warm.Total / 50, $"{warm.Count} of {warm.Total} pixels in the scope are in the scenery's own colours");
            // The scenery is still there, as blue shapes over the dark floor.
            var shapes = PixelStats.Inside(image, center, radius - 15, (r, g, b) => b > r + 20 && b > 70 && !IsXRayGlow(r, g, b));
            Assert.True(shapes.Count > shapes.Total / 40, $"only {shapes.Count} of {shapes.Total} pixels show the scenery in the x-ray look");

            // Nothing of the view, inside or out, shows through the ring just outside the circle.
            var ring = PixelStats.Where(image, (r, g, b) => 0.299 * r + 0.587 * g + 0.114 * b > 60)
                .Count(p => BelowCaption(image, p) && Distance(p, center) is var d && d > radius + 1 && d < radius + 7);
            Assert.True(ring < 10, $"{ring} bright pixels on the scope's ring");
        }
    }

    [WindowFact]
    public void The_scope_view_has_its_edges_smoothed_as_the_main_view_has_and_the_setting_turns_both_off()
    {
        var smooth = Read(shots.Crowd("Item", plain: false));
        var hard = Read(shots.CrowdWithHardEdges("Item"));
        var (center, radius) = ShowcaseInterface.ScopeCircle(smooth.Width, smooth.Height);

        // The same frame of the same run, drawn twice: only the smoothing of edges tells them apart,
        // and it blends the edges in the scope's own picture as it does those of the main view.
        var changed = ChangedPixels(smooth, hard).Where(p => BelowCaption(smooth, p)).ToList();
        var inside = changed.Count(p => Distance(p, center) < radius - 15);
        var outside = changed.Count(p => Distance(p, center) > radius + 15);
        Assert.True(inside > 400, $"only {inside} pixels in the scope change with the smoothing");
        Assert.True(outside > 400, $"only {outside} pixels of the main view change with the smoothing");
    }

    /// <summary>Pixels whose colour differs by more than a few steps between two pictures of one size.</summary>
    private static IEnumerable<(int X, int Y)> ChangedPixels(PngImage a, PngImage b)
    {
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (r, g, bl) = a.AtFromBottom(x, y);
                var (r2, g2, b2) = b.AtFromBottom(x, y);
                if (Math.Abs(r - r2) > 6 || Math.Abs(g - g2) > 6 || Math.Abs(bl - b2) > 6)
                    yield return (x, y);
            }
        }
    }

    internal static PngImage Read((ProcessResult Result, string Path) shot)
    {
        var (result, path) = shot;
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.DoesNotContain("error:", result.Output);
        return PngImage.Read(path);
    }

    /// <summary>The caption's white letters sit in the top band of the screen.</summary>
    private static bool BelowCaption(PngImage image, (int X, int Y) p) => p.Y < image.Height * 0.88f;

    private static float Distance((int X, int Y) p, Vector2 center) => Vector2.Distance(new Vector2(p.X + 0.5f, p.Y + 0.5f), center);
}

/// <summary>
/// Post 4's crowd through every scope, drawn both ways. All eight runs start with the group, each
/// waiting for a window slot, so the cases in turn find their pictures taken side by side.
/// </summary>
public sealed class CrowdDrawings : IDisposable
{
    private static readonly string[] ScopeNames = ["Item", "Color", "Alien", "Tattoo"];

    public static TheoryData<string> Scopes => new(ScopeNames);

    private readonly ShowcaseScreenshots _shots = new();

    public CrowdDrawings()
    {
        foreach (var scope in ScopeNames)
        {
            _ = Task.Run(() => _shots.Crowd(scope, plain: false));
            _ = Task.Run(() => _shots.Crowd(scope, plain: true));
        }
    }

    public (ProcessResult Result, string Path) Crowd(string scope, bool plain) => _shots.Crowd(scope, plain);

    public void Dispose() => _shots.Dispose();
}

/// <summary>The showcase's crowd drawn the cheap way against the plain way; a group of its own, beside the walking shots.</summary>
public sealed class CheapDrawingWindowTests(CrowdDrawings shots) : IClassFixture<CrowdDrawings>
{
    [WindowTheory]
    [MemberData(nameof(CrowdDrawings.Scopes), MemberType = typeof(CrowdDrawings))]
    public void The_cheap_frame_looks_like_the_plain_one_inside_and_outside_the_scope(string scope)
    {
        var cheap = ShowcaseWindowTests.Read(shots.Crowd(scope, plain: false));
        var plain = ShowcaseWindowTests.Read(shots.Crowd(scope, plain: true));
        var (center, radius) = ShowcaseInterface.ScopeCircle(cheap.Width, cheap.Height);

        foreach (var (name, test) in new (string, Func<byte, byte, byte, bool>)[] { ("coloured", PixelStats.IsColoured), ("x-ray glow", ShowcaseWindowTests.IsXRayGlow), ("bright", (r, g, b) => r + g + b > 600) })
        {
            var (cheapIn, total) = PixelStats.Inside(cheap, center, radius - 3, test);
            var (plainIn, _) = PixelStats.Inside(plain, center, radius - 3, test);
            var (cheapOut, outside) = PixelStats.Outside(cheap, center, radius + 16, test);
            var (plainOut, _) = PixelStats.Outside(plain, center, radius + 16, test);
            Assert.True(Math.Abs(cheapIn - plainIn) <= total / 200 + 20, $"{name} inside the scope: {cheapIn} cheap, {plainIn} plain");
            Assert.True(Math.Abs(cheapOut - plainOut) <= outside / 200 + 20, $"{name} outside the scope: {cheapOut} cheap, {plainOut} plain");
        }

        // Pixel for pixel, the two differ only where surfaces meet at equal depth, drawn in another order,
        // and on the outlines of the walkers drawn small in their lighter form.
        var differing = 0;
        for (var i = 0; i < cheap.Rgb.Length; i += 3)
        {
            if (Math.Abs(cheap.Rgb[i] - plain.Rgb[i]) + Math.Abs(cheap.Rgb[i + 1] - plain.Rgb[i + 1]) + Math.Abs(cheap.Rgb[i + 2] - plain.Rgb[i + 2]) > 24)
                differing++;
        }

        Assert.True(differing < cheap.Width * cheap.Height / 500, $"{differing} pixels differ");
    }
}
