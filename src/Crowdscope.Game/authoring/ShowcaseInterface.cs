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
            ScopeView.Add(scene, root.Transform, scopeView, ScopeDiameter, "Scope Mask");
        return AddCaption(scene, root.Transform);
    }

    private static UiText AddCaption(Scene scene, Transform root)
    {
        var panel = UiRect.CreateElement(scene, "Caption", root);
        panel.Place(new Vector2(0f, 1f), new Vector2(620f, 64f), new Vector2(12f, -10f));
        var back = panel.GameObject.AddComponent<UiImage>();
        back.Color = new Color(0.05f, 0.05f, 0.07f, 0.6f);
        back.RaycastTarget = false;
        var label = UiRect.CreateElement(scene, "Label", panel.Transform);
        label.Stretch(12f, 6f, 12f, 6f);
        var text = label.GameObject.AddComponent<UiText>();
        text.FontSize = 20f;
        text.Alignment = TextAlignment.MiddleLeft;
        text.Color = Color.White;
        return text;
    }
}
