namespace Crowdscope.Engine;

/// <summary>
/// A source that is playing, as the backend sees it: the clip, the position in seconds, the
/// volume to play at (the source's times the master volume) and a number that changes on every
/// Play, so that a restart of the same clip is told apart from playing on.
/// </summary>
public readonly record struct AudioVoice(AudioSource Source, AudioClip Clip, float Time, float Volume, bool Looping, long PlayId);
