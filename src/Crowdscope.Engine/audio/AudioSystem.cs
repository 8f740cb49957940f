namespace Crowdscope.Engine;

/// <summary>
/// The run's audio: the sources that are playing, the global pause and the master volume. It
/// outlives scenes (a scene's sources stop when the scene goes). The window backend pulls
/// <see cref="ActiveVoices"/> every frame and plays them, silent while <see cref="Paused"/>;
/// headless nothing is played but the state is the same. Positions advance at the start of each
/// frame by that frame's time.
/// </summary>
public sealed class AudioSystem
{
    private readonly GameLoop _loop;
    private readonly List<AudioSource> _playing = new();
    private float _masterVolume = 1f;

    private AudioSystem(GameLoop loop)
    {
        _loop = loop;
        loop.FrameStarting += _ => Advance(loop.Time.DeltaTime);
    }

    /// <summary>A play began (or restarted); raised also while paused.</summary>
    public event Action<AudioVoice>? PlayStarted;

    /// <summary>A source stopped: by Stop, at the clip's end, by a new clip or by being disabled.</summary>
    public event Action<AudioSource>? PlayStopped;

    /// <summary>True silences every sound; sources keep playing state and position until it is lifted.</summary>
    public bool Paused { get; set; }

    /// <summary>Loudness of everything, from 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The playing sources in the order they were (re)started, paused or not.</summary>
    public IReadOnlyList<AudioVoice> ActiveVoices => _playing.Select(s => s.Voice(_masterVolume)).ToList();

    /// <summary>The loop's audio system, made and registered on first use.</summary>
    public static AudioSystem For(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var existing = loop.Services.TryGet<AudioSystem>();
        if (existing is not null)
            return existing;
        var made = new AudioSystem(loop);
        loop.Services.Register(made);
        return made;
    }

    internal void Started(AudioSource source)
    {
        _playing.Remove(source);
        _playing.Add(source);
        Notify(PlayStarted, source.Voice(_masterVolume), "PlayStarted");
    }

    internal void Stopped(AudioSource source)
    {
        if (_playing.Remove(source))
            Notify(PlayStopped, source, "PlayStopped");
    }

    private void Advance(float deltaTime)
    {
        if (Paused || _playing.Count == 0)
            return;
        foreach (var source in _playing.ToArray())
            source.Advance(deltaTime);
    }

    // A failing listener (the backend) must not break the game's call to Play or Stop.
    private void Notify<T>(Action<T>? handler, T argument, string what)
    {
        try
        {
            handler?.Invoke(argument);
        }
        catch (Exception e)
        {
            _loop.ReportException($"audio {what} listener", e);
        }
    }
}
