/*
 * Plays silent clips through AudioSource and checks the clock, the list of active voices and the
 * start and stop events of the loop's AudioSystem. Make supplies a source with a clip and the
 * audio system of the same loop. Playback time moves only when the loop is stepped, so expected
 * times are counted in frames of a sixtieth of a second.
 */
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class AudioSourceTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// At 1000 samples a second the length follows from the array: 0.5 seconds gives 500 samples,
    /// all zero, since only timing matters here.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") =>
        new(name, 1000, 1, new float[(int)(seconds * 1000)]);

    private static (GameLoop Loop, AudioSystem Audio, AudioSource Source) Make(float clipSeconds = 0.5f)
    {
        var loop = TestLoop.Create();
        var source = loop.ActiveScene.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = Clip(clipSeconds);
        return (loop, AudioSystem.For(loop), source);
    }

    [Fact]
    public void Time_advances_with_game_time_from_the_frame_after_play()
    {
        var (loop, audio, source) = Make();
        loop.Step();
        source.Play();
        Assert.Equal(0f, source.Time);
        // Twelve frames at 1/60 make 0.2 seconds, well inside the clip of 0.5.
        loop.Run(12);
        Assert.Equal(12 * Step, source.Time, 1e-4f);
        var voice = Assert.Single(audio.ActiveVoices);
        Assert.Same(source.Clip, voice.Clip);
        Assert.Equal(source.Time, voice.Time);
    }

    [Fact]
    public void A_new_play_restarts_the_clip()
    {
        var (loop, audio, source) = Make();
        var started = new List<AudioVoice>();
        audio.PlayStarted += started.Add;
        source.Play();
        // Stops short of the clip's end, so the second Play interrupts a running one. The two
        // plays are told apart by PlayId, and the single voice left must carry the newer.
        loop.RunSeconds(0.3);
        source.Play();

        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(2, started.Count);
        Assert.NotEqual(started[0].PlayId, started[1].PlayId);
        Assert.Equal(source.PlayId, Assert.Single(audio.ActiveVoices).PlayId);
    }

    [Fact]
    public void Playback_stops_at_the_end_of_the_clip()
    {
        var (loop, audio, source) = Make(0.5f);
        var stopped = 0;
        audio.PlayStopped += _ => stopped++;
        source.Play();
        loop.RunSeconds(0.45);
        Assert.True(source.IsPlaying);
        // Brings the total to 0.55 seconds, past the end at 0.5. The source then returns to time 0
        // and reports its stop once.
        loop.RunSeconds(0.1);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(audio.ActiveVoices);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void A_looping_source_wraps_around()
    {
        var (loop, _, source) = Make(0.5f);
        source.Looping = true;
        source.Play();
        // 72 frames are 1.2 seconds, or two full rounds of 0.5 and 0.2 more, hence the 1 taken off
        // below.
        loop.Run(72);
        Assert.True(source.IsPlaying);
        Assert.Equal(72 * Step - 1f, source.Time, 1e-3f);
    }

    [Fact]
    public void Pause_silences_but_keeps_every_source_where_it_was()
    {
        var (loop, audio, source) = Make(0.5f);
        source.Play();
        loop.Run(12);
        audio.Paused = true;
        // Much longer than the clip, so a source that ran on silently would have ended by now
        // instead of standing at 0.2.
        loop.RunSeconds(2);

        Assert.True(source.IsPlaying);
        Assert.Equal(12 * Step, source.Time, 1e-4f);
        Assert.Single(audio.ActiveVoices);

        // A play during the pause is kept too, and starts when the pause is lifted.
        var other = loop.ActiveScene.CreateObject("other").AddComponent<AudioSource>();
        other.Clip = Clip(1f);
        other.Play();
        loop.Run(10);
        Assert.Equal(0f, other.Time);

        audio.Paused = false;
        // The paused frames count for neither source: the first goes on from 12 to 18 frames (0.3
        // seconds), while the other has played just these 6 (0.1 seconds).
        loop.Run(6);
        Assert.Equal(18 * Step, source.Time, 1e-4f);
        Assert.Equal(6 * Step, other.Time, 1e-4f);
    }

    [Fact]
    public void Stop_a_new_clip_or_disabling_ends_playback()
    {
        var (loop, audio, source) = Make();
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);

        // Started anew before each way of ending playback, since a source that is already silent
        // would pass the check without proving anything.
        source.Play();
        source.Clip = Clip(1f, "other");
        Assert.False(source.IsPlaying);

        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(audio.ActiveVoices);
        loop.Step();
    }

    [Fact]
    public void A_scene_reload_stops_its_sources()
    {
        var loop = TestLoop.Create(scene =>
        {
            // As the scene reader does: fields are filled before the component is attached.
            scene.CreateObject("speaker").AddComponent(new AudioSource { Clip = Clip(5f), PlayOnAwake = true });
        });
        var audio = AudioSystem.For(loop);
        loop.Step();
        // Kept across the reload to show that the old source has stopped and that the voice found
        // afterwards belongs to a new one.
        var first = Assert.Single(audio.ActiveVoices).Source;
        // The pause belongs to the audio system and outlives the scene. The new source still gets
        // its voice while paused.
        audio.Paused = true;

        loop.ReloadScene();
        loop.Step();
        var second = Assert.Single(audio.ActiveVoices).Source;
        Assert.NotSame(first, second);
        Assert.False(first.IsPlaying);
        Assert.True(audio.Paused);
    }

    [Fact]
    public void Playing_without_a_clip_or_while_disabled_is_refused_with_a_warning()
    {
        var (loop, audio, source) = Make();
        var empty = loop.ActiveScene.CreateObject("empty").AddComponent<AudioSource>();
        empty.Play();
        source.Enabled = false;
        source.Play();

        Assert.False(empty.IsPlaying);
        Assert.False(source.IsPlaying);
        Assert.Empty(audio.ActiveVoices);
        // One warning for each refused call: the source without a clip and the disabled one.
        Assert.Equal(2, loop.Log.Lines(LogLevel.Warning).Count());
    }

    [Fact]
    public void Voice_volume_is_the_source_volume_times_the_master_volume_each_clamped()
    {
        var (_, audio, source) = Make();
        source.Volume = 0.5f;
        audio.MasterVolume = 0.5f;
        source.Play();
        // 0.5 * 0.5 is exact in binary, so no tolerance is needed.
        Assert.Equal(0.25f, Assert.Single(audio.ActiveVoices).Volume);

        // Changed while the voice is playing and read without a new Play, so the voice has to
        // follow both settings. 7 is held to 1 and -1 to 0; without the lower limit the product
        // would be -1.
        source.Volume = 7f;
        audio.MasterVolume = -1f;
        Assert.Equal(1f, source.Volume);
        Assert.Equal(0f, Assert.Single(audio.ActiveVoices).Volume);
    }

    [Fact]
    public void A_copy_of_a_playing_template_starts_silent_with_its_settings()
    {
        var (loop, _, source) = Make();
        source.Volume = 0.3f;
        source.Looping = true;
        source.Play();
        // Copied in the middle of playback: the settings carry over and the clip is shared as the
        // same object, but the running play is not.
        var copy = loop.ActiveScene.Instantiate(source.GameObject).GetComponent<AudioSource>()!;

        Assert.False(copy.IsPlaying);
        Assert.Same(source.Clip, copy.Clip);
        Assert.Equal(0.3f, copy.Volume);
        Assert.True(copy.Looping);
    }
}
