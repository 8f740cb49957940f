namespace Crowdscope.Engine;

/// <summary>
/// Plays one clip at a time. <see cref="Play"/> starts the clip from the beginning (also when it
/// is already playing); the position advances with game time and playback stops at the clip's
/// end unless it loops. Disabling the source, or its object, stops it. While the audio system is
/// paused the source keeps its state and its position stands still.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _looping;
    private bool _playOnAwake;

    // Playback is run-time state: a copy made from a template starts silent.
    [NonSerialized]
    private bool _isPlaying;

    [NonSerialized]
    private float _time;

    [NonSerialized]
    private long _playId;

    [NonSerialized]
    private AudioSystem? _system;

    /// <summary>The clip; changing it stops what is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Loudness from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Looping
    {
        get => _looping;
        set => _looping = value;
    }

    /// <summary>Plays the clip whenever the source becomes enabled (off unless set).</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    public bool IsPlaying => _isPlaying;

    /// <summary>Seconds into the clip; setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get => _time;
        set => _time = _clip is null || float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, _clip.Length);
    }

    /// <summary>Counts the plays of this source; the current one's number is in its voice.</summary>
    public long PlayId => _playId;

    /// <summary>Starts the clip from the beginning.</summary>
    public void Play()
    {
        var scene = GameObject.Scene;
        if (scene is null)
            return;
        if (_clip is null)
        {
            scene.Loop.Log.Warning($"AudioSource on '{GameObject.Path}' has no clip to play.");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            scene.Loop.Log.Warning($"AudioSource on '{GameObject.Path}' is disabled and cannot play.");
            return;
        }

        _system = AudioSystem.For(scene.Loop);
        _time = 0f;
        _isPlaying = true;
        _playId++;
        _system.Started(this);
    }

    public void Stop()
    {
        _time = 0f;
        if (!_isPlaying)
            return;
        _isPlaying = false;
        _system?.Stopped(this);
    }

    internal AudioVoice Voice(float masterVolume) => new(this, _clip!, _time, _volume * masterVolume, _looping, _playId);

    /// <summary>Moves the position on; false when the clip came to its end and playback stopped.</summary>
    internal bool Advance(float deltaTime)
    {
        if (!_isPlaying || _clip is null)
            return false;
        var length = _clip.Length;
        _time += deltaTime;
        if (_time < length)
            return true;
        if (_looping && length > 0f)
        {
            _time %= length;
            return true;
        }

        Stop();
        return false;
    }

    protected internal override void OnEnable()
    {
        if (_playOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Stop();
}
