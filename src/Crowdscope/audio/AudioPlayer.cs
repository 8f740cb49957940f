using Crowdscope.Engine;
using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// Plays the engine's voices through raylib. Each clip becomes one sound in memory; each playing
/// source gets its own alias of it, so one clip can sound several times at once. A voice whose
/// play number changed is restarted; looping voices are started again when they run out; the
/// global pause pauses every alias. Sources that stop playing are silenced and let go.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Playing> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioSource> _seen = new(ReferenceEqualityComparer.Instance);
    private bool _paused;

    public void Update(AudioSystem system)
    {
        _seen.Clear();
        foreach (var voice in system.ActiveVoices)
        {
            _seen.Add(voice.Source);
            Play(voice);
        }

        foreach (var source in _playing.Keys.Where(s => !_seen.Contains(s)).ToArray())
            Release(source);
        ApplyPause(system.Paused);
    }

    private void Play(AudioVoice voice)
    {
        if (_playing.TryGetValue(voice.Source, out var playing) && (playing.Clip != voice.Clip || playing.PlayId != voice.PlayId))
        {
            Release(voice.Source);
            playing = null;
        }

        if (playing is null)
        {
            playing = new Playing(voice.Clip, voice.PlayId, Raylib.LoadSoundAlias(SoundOf(voice.Clip)));
            _playing[voice.Source] = playing;
            Raylib.SetSoundVolume(playing.Sound, voice.Volume);
            Raylib.PlaySound(playing.Sound);
            if (_paused)
                Raylib.PauseSound(playing.Sound);
            return;
        }

        Raylib.SetSoundVolume(playing.Sound, voice.Volume);
        if (voice.Looping && !_paused && !Raylib.IsSoundPlaying(playing.Sound))
            Raylib.PlaySound(playing.Sound);
    }

    private void ApplyPause(bool paused)
    {
        if (paused == _paused)
            return;
        _paused = paused;
        foreach (var p in _playing.Values)
        {
            if (paused)
                Raylib.PauseSound(p.Sound);
            else
                Raylib.ResumeSound(p.Sound);
        }
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound))
            return sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // raylib counts frames here (samples per channel)
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // The sound keeps its own copy, converted to the device's format.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        _clips[clip] = sound;
        return sound;
    }

    private void Release(AudioSource source)
    {
        if (!_playing.Remove(source, out var p))
            return;
        Raylib.StopSound(p.Sound);
        Raylib.UnloadSoundAlias(p.Sound);
    }

    public void Dispose()
    {
        foreach (var source in _playing.Keys.ToArray())
            Release(source);
        foreach (var sound in _clips.Values)
            Raylib.UnloadSound(sound);
        _clips.Clear();
    }

    private sealed class Playing(AudioClip clip, long playId, Sound sound)
    {
        public AudioClip Clip { get; } = clip;

        public long PlayId { get; } = playId;

        public Sound Sound { get; } = sound;
    }
}
