using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The scope on screen: a circular mask over a full-screen view of a vision camera's texture, so
/// the picture inside the circle lines up with the main view around it, with a crosshair and a ring.
/// </summary>
public static class ScopeView
{
    /// <summary>Adds the scope, centred on its parent, and returns the mask object.</summary>
    public static GameObject Add(Scene scene, Transform parent, RenderTexture view, float diameter, string name = "Scope")
    {
        var scope = UiRect.CreateElement(scene, name, parent);
        scope.Place(new Vector2(0.5f, 0.5f), new Vector2(diameter));
        scope.GameObject.AddComponent<UiMask>().Shape = MaskShape.Circle;

        // The view covers the whole screen (canvas space) whatever the mask's size.
        var image = UiRect.CreateElement(scene, "Scope View", scope.Transform);
        image.LayoutSpace = UiLayoutSpace.Canvas;
        image.Stretch();
        var raw = image.GameObject.AddComponent<UiRawImage>();
        raw.RenderTexture = view;
        raw.RaycastTarget = false;

        var dark = new Color(0.05f, 0.05f, 0.05f, 0.8f);
        Bar(scene, "Crosshair H", scope.Transform, new Vector2(diameter, 2f), dark);
        Bar(scene, "Crosshair V", scope.Transform, new Vector2(2f, diameter), dark);

        var ring = UiRect.CreateElement(scene, "Scope Ring", parent);
        ring.Place(new Vector2(0.5f, 0.5f), new Vector2(diameter + 24f));
        var ringImage = ring.GameObject.AddComponent<UiImage>();
        ringImage.Sprite = new Sprite(ProceduralTextures.Ring(256, 8f, new Color(0.08f, 0.08f, 0.08f), Color.Clear, 1.5f, "scope ring"));
        ringImage.RaycastTarget = false;
        return scope.GameObject;
    }

    private static void Bar(Scene scene, string name, Transform parent, Vector2 size, Color color)
    {
        var bar = UiRect.CreateElement(scene, name, parent);
        bar.Place(new Vector2(0.5f, 0.5f), size);
        var image = bar.GameObject.AddComponent<UiImage>();
        image.Color = color;
        image.RaycastTarget = false;
    }
}
