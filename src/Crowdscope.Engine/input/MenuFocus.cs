using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// The button a gamepad's d-pad has moved to. Only buttons a pointer could press now are
/// candidates (active, interactable, and on top at their centre, so a screen that dims the rest
/// keeps the focus on its own buttons). A move goes to the nearest candidate in the direction
/// pressed, favouring the ones straight ahead; the first move starts from the middle of the screen.
/// </summary>
internal sealed class MenuFocus
{
    public UiButton? Focused { get; private set; }

    /// <summary>The focused button while it can still be pressed, else null (and the focus is dropped).</summary>
    public UiButton? Current(Scene scene) => Focused is null ? null : Current(scene, UiWorld.Of(scene));

    public void Move(Scene scene, Vector2 direction)
    {
        // One look at the interface serves every candidate.
        var ui = UiWorld.Of(scene);
        var candidates = scene.FindComponents<UiButton>().Where(b => CanPress(scene, ui, b)).ToList();
        if (candidates.Count == 0)
        {
            Clear();
            return;
        }

        var from = Current(scene, ui) is { } focused ? CenterOf(focused) : new Vector2(scene.Loop.Screen.Width, scene.Loop.Screen.Height) / 2f;
        UiButton? ahead = null;
        var best = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b != Focused && Score(CenterOf(b) - from, direction) is { } score && score < best)
                (ahead, best) = (b, score);
        }

        Focus(ahead ?? Focused ?? candidates.MinBy(b => Vector2.Distance(CenterOf(b), from)));
    }

    public void Clear() => Focus(null);

    private UiButton? Current(Scene scene, UiWorld ui)
    {
        if (Focused is not null && !CanPress(scene, ui, Focused))
            Clear();
        return Focused;
    }

    private void Focus(UiButton? button)
    {
        if (Focused == button)
            return;
        if (Focused is not null)
            Focused.IsHovered = false;
        Focused = button;
        if (button is not null)
            button.IsHovered = true;
    }

    /// <summary>Distance along the direction plus twice the distance across it; null for what lies behind or too far aside.</summary>
    private static float? Score(Vector2 offset, Vector2 direction)
    {
        var along = Vector2.Dot(offset, direction);
        var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
        if (along <= 1f || across > along * 2f)
            return null;
        return along + 2f * across;
    }

    private static bool CanPress(Scene scene, UiWorld ui, UiButton button)
    {
        if (button.GameObject.IsDestroyed || !button.IsActiveAndEnabled || !button.Interactable || button.GameObject.Scene != scene)
            return false;
        // A button as big as the screen is a screen's backdrop, not one of its buttons.
        var rect = button.GetComponent<UiRect>()?.ComputeScreenRect() ?? default;
        if (rect.Width >= scene.Loop.Screen.Width && rect.Height >= scene.Loop.Screen.Height)
            return false;
        var hit = ui.Raycast(CenterOf(button));
        return hit is not null && hit.Value.GameObject.GetComponentInParent<UiButton>() == button;
    }

    private static Vector2 CenterOf(UiButton button) =>
        button.GetComponent<UiRect>()?.ComputeScreenRect().Center ?? Vector2.Zero;
}
