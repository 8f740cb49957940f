using Crowdscope.Engine;

namespace Crowdscope.Game;

// Settings desktop players expect beside sound and vibration: volume, invert vertical aim, fullscreen, smooth edges and quit.
public sealed partial class LevelUI
{
    /// <summary>Closes the settings panel, as the settings button does.</summary>
    internal UiButton? m_settingCloseBtn;

    /// <summary>The shade around the settings card: a press on it closes the panel.</summary>
    internal UiButton? m_settingOutsideBtn;

    internal UiButton? m_settingInvertBtn;

    internal UiImage? m_settingInvertIcon;

    internal UiButton? m_settingFullscreenBtn;

    internal UiImage? m_settingFullscreenIcon;

    internal UiButton? m_settingSmoothBtn;

    internal UiImage? m_settingSmoothIcon;
    /// <summary>Master volume, beside the sound switch (which still silences everything).</summary>
    internal VolumeSlider? m_settingVolumeSlider;

    /// <summary>Ends the game; every store is already on disk.</summary>
    internal UiButton? m_settingQuitBtn;

    [NonSerialized]
    private InputRouter? _router;

    /// <summary>The two pictures of an on/off switch: element 0 on, element 1 off.</summary>
    internal Sprite[] m_settingSwitchSprites = [];

    private void StartExtraSettings()
    {
        ShowSwitch(m_settingInvertIcon, Stores.InvertAimY);
        ShowSwitch(m_settingFullscreenIcon, Stores.Fullscreen);
        ShowSwitch(m_settingSmoothIcon, Stores.SmoothEdges);
        ApplyInvertAim();
        m_settingCloseBtn?.OnClick.AddListener(ToggleSettingPanel);
        m_settingOutsideBtn?.OnClick.AddListener(ToggleSettingPanel);
        m_settingInvertBtn?.OnClick.AddListener(ToggleInvertAim);
        m_settingFullscreenBtn?.OnClick.AddListener(ToggleFullscreen);
        m_settingSmoothBtn?.OnClick.AddListener(ToggleSmoothEdges);
        m_settingQuitBtn?.OnClick.AddListener(Quit);
        // The stored volume holds from the start, while the panel (and the slider on it) is still closed.
        AudioSystem.For(Loop).MasterVolume = Stores.Volume / 100f;
        if (Loop.Services.TryGet<InputRouter>() is { } router)
        {
            _router = router;
            router.KeyPressed += OnKeyPressed;
        }
    }

    /// <summary>The router outlives the scene: its key handler goes with the interface.</summary>
    protected override void OnDestroy()
    {
        if (_router is not null)
            _router.KeyPressed -= OnKeyPressed;
        _router = null;
    }

    /// <summary>Esc opens and closes the settings panel, as the settings button does.</summary>
    private void OnKeyPressed(Key key)
    {
        if (key == Key.Escape)
            ToggleSettingPanel();
    }

    private void Quit()
    {
        Loop.Log.Info("quit from the settings");
        Loop.RequestQuit();
    }

    private void ToggleInvertAim()
    {
        Stores.InvertAimY = !Stores.InvertAimY;
        ShowSwitch(m_settingInvertIcon, Stores.InvertAimY);
        ApplyInvertAim();
    }

    /// <summary>The window follows the stored value (the host watches it).</summary>
    private void ToggleFullscreen()
    {
        Stores.Fullscreen = !Stores.Fullscreen;
        ShowSwitch(m_settingFullscreenIcon, Stores.Fullscreen);
    }

    /// <summary>The drawing follows the stored value from the next frame on (the host reads it).</summary>
    private void ToggleSmoothEdges()
    {
        Stores.SmoothEdges = !Stores.SmoothEdges;
        ShowSwitch(m_settingSmoothIcon, Stores.SmoothEdges);
    }

    /// <summary>Drags reach the aiming handlers with their vertical part turned when the player asked for it.</summary>
    private void ApplyInvertAim()
    {
        if (Loop.Services.TryGet<InputRouter>() is { } router)
            router.InvertVerticalDrag = Stores.InvertAimY;
    }

    private void ShowSwitch(UiImage? icon, bool on)
    {
        if (icon is not null && m_settingSwitchSprites.Length >= 2)
            icon.Sprite = m_settingSwitchSprites[on ? 0 : 1];
    }
}
