namespace Crowdscope;

/// <summary>Runs the game without a window or audio: fixed 1/60 s steps, as fast as the machine goes.</summary>
public static class HeadlessRunner
{
    public static int Run(GameSession session, StopSignal stop, TextWriter error)
    {
        var loop = session.Loop;
        session.Log.Info($"headless, screen {loop.Screen.Width}x{loop.Screen.Height}" +
                         (session.Options.Seconds is { } s ? $", for {s} s of game time" : session.Replayer is not null ? ", until the replay ends" : ", until stopped"));
        // Draws nothing, but keeps render textures the size of the screen as the window does.
        loop.Renderer = new Engine.RenderWorldStage();
        var driver = new SessionDriver(session);
        driver.Attach();
        session.LoadFirstScene();
        while (!stop.Requested && !session.TimeIsUp && !loop.QuitRequested && !driver.LevelsDone)
        {
            driver.BeginFrame();
            driver.Step();
            driver.EndFrame();
            session.NoteFrameDone();
        }

        session.LogEnd();
        return session.Finish(driver, error);
    }
}
