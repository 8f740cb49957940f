namespace Crowdscope;

/// <summary>Runs the game without a window or audio: fixed 1/60 s steps, as fast as the machine goes.</summary>
public static class HeadlessRunner
{
    public static int Run(GameSession session, StopSignal stop)
    {
        var loop = session.Loop;
        session.Log.Info($"headless, screen {loop.Screen.Width}x{loop.Screen.Height}" +
                         (session.Options.Seconds is { } s ? $", for {s} s of game time" : session.Replayer is not null ? ", until the replay ends" : ", until stopped"));
        // Draws nothing, but keeps render textures the size of the screen as the window does.
        loop.Renderer = new Engine.RenderWorldStage();
        var play = new PlaySupport(session);
        session.LoadFirstScene();
        while (!stop.Requested && !session.TimeIsUp && !play.Done)
        {
            play.Frame(() => loop.Step());
            session.NoteFrameDone();
        }

        session.LogEnd();
        return play.Finish(Console.Error);
    }
}
