/*
 * Runs a whole GameSession headless on a temporary data directory and feeds it pointer and key
 * events as the window would. Start prepares the session and loads the first scene, after which a
 * test steps the loop until the level is playing, or acts earlier to catch it still loading. Input
 * is only queued or held between steps, so each press or release is followed by at least one step
 * before its effect is checked. Outcomes are read from the level, the haptics, the audio voices
 * and the log.
 */
using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope.Tests;

/// <summary>The game as the executable runs it by default: the plaza level, headless, fed input as a player gives it.</summary>
public sealed class PlazaSessionTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    /// <summary>
    /// The scene data must be read and the renderer set before the first scene is loaded. A failed
    /// read stops the test here with its own error text.
    /// </summary>
    private GameSession Start()
    {
        var session = new GameSession(new RunOptions { Headless = true }, 7, _dir.Path, new GameLog());
        Assert.True(session.TryReadScene(out var error), error);
        session.Loop.Renderer = new RenderWorldStage();
        session.LoadFirstScene();
        return session;
    }

    /// <summary>
    /// Looks the manager up anew on each call, so after a scene reload it returns another object;
    /// the loading test relies on this to detect a reload.
    /// </summary>
    private static LevelManager Level(GameSession session) => session.Loop.ActiveScene.FindComponent<LevelManager>()!;

    [Fact]
    public void The_default_run_plays_the_plaza_level_from_the_stores()
    {
        var session = Start();
        Assert.True(session.Loop.RunUntil(() => Level(session).IsPlaying, 600));
        Assert.Equal(ContentBuilder.LevelScene, session.Loop.ActiveScene.Name);
        Assert.Equal(0, Level(session).SniperPosIndex);
        Assert.DoesNotContain(session.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_press_on_the_shoot_control_zooms_and_its_release_fires_with_the_shot_sound_and_a_pop()
    {
        var session = Start();
        var loop = session.Loop;
        Assert.True(loop.RunUntil(() => Level(session).IsPlaying, 600));
        var camera = RenderWorld.Of(loop.ActiveScene).MainCamera!;
        var wide = camera.FieldOfView;
        // Aims at the centre of the control's computed screen rectangle, so the test still holds
        // if the control is moved. Single throws unless exactly one binding has the Shoot control.
        var shoot = loop.ActiveScene.FindComponents<UiBinding>().Single(b => b.Control == UiBinding.Shoot).GetComponent<UiRect>()!.ComputeScreenRect().Center;
        session.Input.PointerDown(0, shoot);
        loop.Run(30);
        // Thirty steps give the zoom time to narrow the view. The limit is relative to the
        // starting angle, so it does not depend on the camera's exact settings.
        Assert.True(camera.FieldOfView < wide / 2, $"no zoom: {camera.FieldOfView}");
        // No pop while the control is held shows that it is the release, not the press, that
        // fires.
        Assert.Equal(0, session.Haptics.PopCount);
        session.Input.PointerUp(0, shoot);
        loop.Run(1);
        Assert.Equal(1, session.Haptics.PopCount);
        Assert.Equal(1, Level(session).Shots);
        Assert.Contains(session.Audio.ActiveVoices, v => v.Clip.Name == "gunshot");
    }

    [Fact]
    public void The_right_mouse_button_holds_to_zoom_and_releases_to_shoot()
    {
        var session = Start();
        var loop = session.Loop;
        Assert.True(loop.RunUntil(() => Level(session).IsPlaying, 600));
        var camera = RenderWorld.Of(loop.ActiveScene).MainCamera!;
        var wide = camera.FieldOfView;
        // No pointer position is given: this path goes through the key state alone and must end in
        // the same zoom, single shot and pop as the on-screen control.
        session.Input.KeyDown(Key.MouseRight);
        loop.Run(30);
        Assert.True(camera.FieldOfView < wide / 2, $"no zoom: {camera.FieldOfView}");
        Assert.Equal(0, session.Haptics.PopCount);
        session.Input.KeyUp(Key.MouseRight);
        loop.Run(1);
        Assert.Equal(1, session.Haptics.PopCount);
        Assert.Equal(1, Level(session).Shots);
    }

    [Fact]
    public void While_the_crowd_loads_the_loading_image_takes_the_presses_meant_for_the_reload_and_scopes_buttons()
    {
        var session = Start();
        var loop = session.Loop;
        // One step is enough to bring up the scene but not to finish loading the crowd, which is
        // the state this test needs.
        loop.Step();
        var level = Level(session);
        Assert.True(level.IsLoading);
        var stores = loop.Services.Get<GameStores>();
        foreach (var name in new[] { "ReloadBtn", "ScopesBtn" })
        {
            // Inactive objects are searched too, so the button is found even if it is hidden
            // during loading.
            var button = loop.ActiveScene.FindComponents<UiButton>(includeInactive: true).FirstOrDefault(b => b.GameObject.Name == name);
            Assert.NotNull(button);
            var rect = button.GetComponent<UiRect>()!;
            var at = rect.ComputeScreenRect().Center;
            // Press and release fall in separate steps, which makes a complete click that would
            // trigger the button if the loading image did not take it.
            session.Input.PointerDown(0, at);
            loop.Step();
            session.Input.PointerUp(0, at);
            loop.Step();
        }

        // A few more steps let a wrongly requested reload take place before the checks; it would
        // replace the level manager or set LoadLastScene.
        loop.Run(5);
        Assert.Same(level, Level(session));
        Assert.False(stores.LoadLastScene);
        Assert.True(loop.RunUntil(() => level.IsPlaying, 600));
        Assert.Same(level, Level(session));
    }

    /// <summary>
    /// Runs after each test and removes its data directory, so no test starts from the stores
    /// another one wrote.
    /// </summary>
    public void Dispose() => _dir.Dispose();
}
