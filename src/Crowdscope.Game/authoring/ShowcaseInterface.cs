using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The showcase's interface: the scope (a circular mask over a full-screen view of the vision
/// camera's texture, so the image inside the circle lines up with the main view around it) with a
/// crosshair and a ring, and a caption at the top. Laid out for 1280 x 720, scaled with the height.
/// </summary>
public static class ShowcaseInterface
{
    public const float ReferenceHeight = 720f;

    /// <summary>Diameter of the scope circle in interface units (two thirds of the height).</summary>
    public const float ScopeDiameter = 480f;

    /// <summary>Where the scope circle is on a screen of this size: centre and radius in pixels (origin bottom-left).</summary>
    public static (Vector2 Center, float Radius) ScopeCircle(int width, int height) =>
        (new Vector2(width / 2f, height / 2f), ScopeDiameter / 2f * height / ReferenceHeight);

    /// <summary>Builds the interface and hands back the caption label.</summary>
    public static UiText Build(Scene scene, RenderTexture? scopeView)
    {
        var root = scene.CreateObject("Showcase Interface");
        root.AddComponent<Canvas>().ScaleWithScreen(1280f, ReferenceHeight, matchWidthOrHeight: 1f);
        if (scopeView is not null)
            AddScope(scene, root.Transform, scopeView);
        return AddCaption(scene, root.Transform);
    }

    private static void AddScope(Scene scene, Transform root, RenderTexture view)
    {
        var scope = Element(scene, "Scope Mask", root);
        scope.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(ScopeDiameter));
        scope.AddComponent<UiMask>().Shape = MaskShape.Circle;

        // The view covers the whole screen (canvas space) whatever the mask's size, so it lines up with the main view.
        var image = Element(scene, "Scope View", scope.Transform);
        var rect = image.GetComponent<UiRect>()!;
        rect.LayoutSpace = UiLayoutSpace.Canvas;
        rect.Stretch();
        var raw = image.AddComponent<UiRawImage>();
        raw.RenderTexture = view;
        raw.RaycastTarget = false;

        var dark = new Color(0.05f, 0.05f, 0.05f, 0.8f);
        Bar(scene, "Crosshair H", scope.Transform, new Vector2(ScopeDiameter, 2f), dark);
        Bar(scene, "Crosshair V", scope.Transform, new Vector2(2f, ScopeDiameter), dark);

        var ring = Element(scene, "Scope Ring", root);
        ring.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(ScopeDiameter + 24f));
        var ringImage = ring.AddComponent<UiImage>();
        ringImage.Sprite = new Sprite(ProceduralTextures.Ring(256, 8f, new Color(0.08f, 0.08f, 0.08f), Color.Clear, 1.5f, "scope ring"));
        ringImage.RaycastTarget = false;
    }

    private static UiText AddCaption(Scene scene, Transform root)
    {
        var panel = Element(scene, "Caption", root);
        var rect = panel.GetComponent<UiRect>()!;
        rect.Place(new Vector2(0f, 1f), new Vector2(620f, 64f), new Vector2(12f, -10f));
        var back = panel.AddComponent<UiImage>();
        back.Color = new Color(0.05f, 0.05f, 0.07f, 0.6f);
        back.RaycastTarget = false;
        var label = Element(scene, "Label", panel.Transform);
        label.GetComponent<UiRect>()!.Stretch(12f, 6f, 12f, 6f);
        var text = label.AddComponent<UiText>();
        text.FontSize = 20f;
        text.Alignment = TextAlignment.MiddleLeft;
        text.Color = Color.White;
        return text;
    }

    private static void Bar(Scene scene, string name, Transform parent, Vector2 size, Color color)
    {
        var bar = Element(scene, name, parent);
        bar.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), size);
        var image = bar.AddComponent<UiImage>();
        image.Color = color;
        image.RaycastTarget = false;
    }

    private static GameObject Element(Scene scene, string name, Transform parent)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>();
        return obj;
    }
}
