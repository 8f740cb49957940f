using System.Numerics;
using Crowdscope.Engine;
using Raylib_cs;

namespace Crowdscope;

/// <summary>The native window: resizable, vsync, borderless fullscreen on F11.</summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>The smallest size the player can drag the window to.</summary>
    public const int MinWidth = 160;

    public const int MinHeight = 90;

    private readonly GameLog _log;
    private bool _open;

    private DesktopWindow(GameLog log)
    {
        _log = log;
        _open = true;
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFullscreen { get; private set; }

    /// <summary>The drawable size in pixels (the monitor's in fullscreen).</summary>
    public ScreenSize Size => new(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

    /// <summary>Opens the window; null with the reason when there is no display to open it on.</summary>
    public static DesktopWindow? Open(ScreenSize size, bool fullscreen, GameLog log, out string reason, bool vsync = true)
    {
        if (!DisplayProbe.CanOpenWindow(out reason))
            return null;
        XDisplayGuard.Install();
        // Benchmarks open it without vsync, to time the frame rather than the display.
        Raylib.SetConfigFlags(vsync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(size.Width, size.Height, "Crowdscope");
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            reason = "the window could not be created";
            return null;
        }
        // Esc belongs to the game (it opens the settings), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        IconImage.SetOnWindow();
        var window = new DesktopWindow(log);
        if (fullscreen)
            window.ToggleFullscreen();
        return window;
    }

    /// <summary>Borderless fullscreen: it covers the monitor without changing its video mode.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
        _log.Info(IsFullscreen ? "fullscreen" : "windowed");
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        MouseButtonHook.Forget();
        Raylib.CloseWindow();
    }
}
