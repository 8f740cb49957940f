using Crowdscope.Game;
using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// Runs the game in a window: each frame it follows the window's size, feeds the input, steps
/// the loop (which draws through the scene drawer straight onto the window), saves the screenshots
/// that are due and shows the frame. Game time follows the real frame time (at most 1/20 s a frame), or 1/60 s a frame
/// when --screenshot is given so that the picture is reproducible.
/// </summary>
public static class WindowRunner
{
    public static int Run(GameSession session, StopSignal stop, TextWriter error)
    {
        var options = session.Options;
        var log = session.Log;
        RaylibLog.Attach(log);
        var workingDirectory = Directory.GetCurrentDirectory();
        try
        {
            // Files raylib writes by itself (its F12 picture) land in the data directory, not wherever the game was started.
            Directory.SetCurrentDirectory(session.DataDir);
            return RunWindow(session, stop, error);
        }
        finally
        {
            Directory.SetCurrentDirectory(workingDirectory);
        }
    }

    private static int RunWindow(GameSession session, StopSignal stop, TextWriter error)
    {
        var options = session.Options;
        var log = session.Log;
        var stores = session.Loop.Services.Get<GameStores>();
        var placement = new WindowPlacement(stores, playersWindow: options.Size is null && !options.FixedFrames);
        using var window = DesktopWindow.Open(placement.SizeToOpen(options.Size ?? ScreenSize.Default), options.Fullscreen, log, out var noWindow);
        if (window is null)
        {
            log.Error($"no window: {noWindow}");
            error.WriteLine($"crowdscope: cannot open a window ({noWindow}). Use --headless to run without one.");
            return ExitCodes.Failure;
        }

        if (!MouseButtonHook.TryInstall(out var noHook))
            log.Info($"mouse clicks shorter than a frame may be missed here ({noHook})");
        using var audio = AudioOutput.Open(log);
        using var player = audio.IsAvailable ? new AudioPlayer() : null;
        using var drawer = new SceneDrawer(log);
        var loop = session.Loop;
        loop.Renderer = drawer;
        drawer.Overlay.Visible = options.DebugOverlay;
        var keys = new WindowKeys();
        // The bot's touches play; the mouse would only get in their way.
        var input = new WindowInput(session.Input, keys) { TakesPointer = !options.BotPlays };
        var router = loop.Services.Get<Engine.InputRouter>();
        var shake = new ScreenShake();
        session.Haptics.Popped += shake.Pop;
        session.Haptics.Popped += () => GamepadRumble.Pop(log);
        var screenshots = new Screenshots(session.DataDir);
        var clock = new FrameClock(fixedStep: options.FixedFrames);
        var replaying = session.Replayer is not null;
        var screenshotDone = options.Screenshot is null;
        log.Info($"window {window.Size}, {(clock.IsFixed ? "fixed 1/60 s steps" : "real-time steps")}" +
                 (options.Seconds is { } s ? $", for {s} s of game time" : ""));

        var heap = new NativeHeap();
        loop.SceneLoaded += _ => heap.SceneLoaded(loop.Time.FrameCount);
        placement.Restore(window);
        var fullscreen = new FullscreenPreference(stores, window);
        fullscreen.Start();
        var driver = new SessionDriver(session);
        driver.Attach();
        session.LoadFirstScene();
        while (!stop.Requested && !window.CloseRequested && !loop.QuitRequested && !driver.LevelsDone)
        {
            driver.BeginFrame();
            keys.Read();
            if (keys.DebugOverlayPressed)
                drawer.Overlay.Toggle();
            // A replay plays the recorded screen sizes and input; the window only shows it.
            if (!replaying)
            {
                FollowWindowSize(window, loop.Screen);
                fullscreen.Follow(keys.FullscreenPressed);
                input.Feed(loop.Screen.Height);
            }
            else
            {
                WindowInput.Discard();
            }

            var deltaTime = clock.Next(Raylib.GetFrameTime());
            // The picture is drawn straight onto the window, unless the screen shakes.
            var shakeOffset = shake.Advance(deltaTime);
            drawer.Offscreen = shakeOffset != System.Numerics.Vector2.Zero;
            drawer.SmoothEdges = stores.SmoothEdges;
            Raylib.BeginDrawing();
            driver.Step(deltaTime);
            player?.Update(session.Audio);

            if (keys.ScreenshotPressed)
                SaveF12Screenshot(drawer, screenshots, log);
            if (!screenshotDone && loop.Time.GameTime >= options.EffectiveScreenshotAt - 1e-9)
            {
                screenshotDone = true;
                if (!Screenshots.TryWrite(drawer, options.Screenshot!, out var why))
                {
                    Raylib.EndDrawing();
                    log.Error($"screenshot failed: {why}");
                    error.WriteLine($"crowdscope: screenshot failed: {why}");
                    return ExitCodes.Failure;
                }

                log.Info($"screenshot at {loop.Time.GameTime:0.###} s: {options.Screenshot}");
            }

            if (drawer.DrewOffscreen)
                drawer.PresentOffscreen(shakeOffset);
            Raylib.EndDrawing();
            if (!replaying)
                input.FollowCapture(router.PointerCaptured);
            driver.EndFrame();
            session.NoteFrameDone();
            heap.AfterFrame(loop.Time.FrameCount);
            if (session.TimeIsUp)
                break;
        }

        placement.Remember(window);
        session.LogEnd();
        return session.Finish(driver, error);
    }

    private static void FollowWindowSize(DesktopWindow window, Engine.ScreenInfo screen)
    {
        var size = window.Size;
        screen.Width = size.Width;
        screen.Height = size.Height;
    }

    private static void SaveF12Screenshot(SceneDrawer drawer, Screenshots screenshots, Engine.GameLog log)
    {
        var path = screenshots.NextFreePath();
        screenshots.DiscardRaylibCopy();
        if (Screenshots.TryWrite(drawer, path, out var why))
            log.Info($"screenshot: {path}");
        else
            log.Warning($"screenshot failed: {why}");
    }
}
