using Crowdscope.Game;

namespace Crowdscope;

/// <summary>
/// Keeps the window's fullscreen state and the player's stored setting together: a stored
/// "on" makes the window start fullscreen, switching the setting in the game's settings panel
/// switches the window, and F11 switches both.
/// </summary>
public sealed class FullscreenPreference(GameStores stores, DesktopWindow window)
{
    private bool _stored = stores.Fullscreen;

    public void Start()
    {
        if (_stored && !window.IsFullscreen)
            window.ToggleFullscreen();
    }

    /// <summary>Once a frame: F11 when it was pressed, else a change of the stored setting.</summary>
    public void Follow(bool togglePressed)
    {
        if (togglePressed)
        {
            window.ToggleFullscreen();
            stores.Fullscreen = window.IsFullscreen;
            _stored = window.IsFullscreen;
            return;
        }

        var wanted = stores.Fullscreen;
        if (wanted == _stored)
            return;
        _stored = wanted;
        if (wanted != window.IsFullscreen)
            window.ToggleFullscreen();
    }
}
