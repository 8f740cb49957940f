using Crowdscope.Game;
using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// Keeps the player's window between runs: its size and position are stored when the game ends
/// (fullscreen is stored as it changes) and given back at the next start. Runs that set the window
/// themselves (--size, a screenshot, a recording or a replay) neither use nor change what is stored.
/// A stored size outside the window limits, or a position on no monitor, is left out.
/// </summary>
public sealed class WindowPlacement(GameStores stores, bool playersWindow)
{
    /// <summary>The size to open the window at: the stored one for the player's window, else the given one.</summary>
    public ScreenSize SizeToOpen(ScreenSize given)
    {
        if (!playersWindow)
            return given;
        var w = stores.Get(StoreKeys.WindowWidth);
        var h = stores.Get(StoreKeys.WindowHeight);
        return w >= DesktopWindow.MinWidth && h >= DesktopWindow.MinHeight && w <= ScreenSize.MaxSide && h <= ScreenSize.MaxSide ? new ScreenSize(w, h) : given;
    }

    /// <summary>Moves the freshly opened window to where the player left it, when that is on a monitor.</summary>
    public void Restore(DesktopWindow window)
    {
        if (!playersWindow || window.IsFullscreen)
            return;
        var x = stores.Get(StoreKeys.WindowX);
        var y = stores.Get(StoreKeys.WindowY);
        if (x < 0 || y < 0 || !OnAMonitor(x, y))
            return;
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>Stores the window's size and position at the end of the run (a fullscreen window keeps the windowed ones).</summary>
    public void Remember(DesktopWindow window)
    {
        if (!playersWindow || window.IsFullscreen)
            return;
        var size = window.Size;
        var at = Raylib.GetWindowPosition();
        stores.Set(StoreKeys.WindowWidth, size.Width);
        stores.Set(StoreKeys.WindowHeight, size.Height);
        stores.Set(StoreKeys.WindowX, Math.Max(0, (int)at.X));
        stores.Set(StoreKeys.WindowY, Math.Max(0, (int)at.Y));
    }

    private static bool OnAMonitor(int x, int y)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            if (x >= origin.X && y >= origin.Y && x < origin.X + Raylib.GetMonitorWidth(m) - 40 && y < origin.Y + Raylib.GetMonitorHeight(m) - 40)
                return true;
        }

        return false;
    }
}
