using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The master volume slider of the settings panel: a press or a drag on its track sets the
/// loudness of every sound, 0 to 100 % in steps of 5, from where the pointer is along the track.
/// The value is stored at once and shown by the track's fill, the knob and the percent label.
/// The sound switch still silences everything whatever the volume.
/// </summary>
public sealed class VolumeSlider : Component, IPointerDownHandler, IDragHandler
{
    public const int Step = 5;

    public UiImage? m_fill;

    public UiRect? m_knob;

    public UiText? m_valueText;

    [NonSerialized]
    private GameStores? _stores;

    private GameStores Stores => _stores ??= GameStores.From(Loop.Services);

    /// <summary>Stores the volume (clamped to 0 to 100), applies it and shows it.</summary>
    public void SetValue(int percent)
    {
        Stores.Volume = percent;
        Apply();
    }

    /// <summary>Puts the stored volume on the audio and on the slider's pictures.</summary>
    public void Apply()
    {
        var value = Stores.Volume;
        AudioSystem.For(Loop).MasterVolume = value / 100f;
        if (m_fill is not null)
            m_fill.FillAmount = value / 100f;
        if (m_knob is not null)
            m_knob.AnchorMin = m_knob.AnchorMax = new System.Numerics.Vector2(value / 100f, 0.5f);
        if (m_valueText is not null)
            m_valueText.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
    }

    protected override void Start() => Apply();

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData);

    void IDragHandler.OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    private void SetFromPointer(PointerEventData eventData)
    {
        var track = GetComponent<UiRect>()!.ComputeScreenRect();
        if (track.Width <= 0f)
            return;
        var share = Math.Clamp((eventData.Position.X - track.X) / track.Width, 0f, 1f);
        var percent = (int)MathF.Round(share * 100f / Step) * Step;
        if (percent != Stores.Volume)
            SetValue(percent);
    }
}
