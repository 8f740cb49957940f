namespace Crowdscope.Engine;

/// <summary>
/// A button: a click (press and release on it) raises <see cref="OnClick"/> while it is
/// interactable. Its target graphic (the graphic on its object unless another is set) is drawn
/// tinted by its state: normal, hovered (a pointer over it, not pressed), pressed, or disabled.
/// </summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; set; } = new();

    public UiGraphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Color HoverColor { get; set; } = new(1.12f, 1.12f, 1.12f);

    [field: NonSerialized]
    public bool IsPressed { get; private set; }

    /// <summary>True while a pointer rests over the button (set by the input router).</summary>
    [field: NonSerialized]
    public bool IsHovered { get; internal set; }

    /// <summary>The tint the target graphic is drawn with now.</summary>
    public Color CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;

    /// <summary>The graphic the state tint applies to.</summary>
    public UiGraphic? ResolvedTargetGraphic => TargetGraphic ?? GetComponent<UiGraphic>();

    /// <summary>Clicks the button as the player would: nothing happens while it is not interactable.</summary>
    public void Click()
    {
        if (Interactable)
            OnClick?.Invoke(GameObject.Scene?.Loop);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => IsPressed = Interactable;

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => IsPressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }
}
