using Crowdscope.Engine;
using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// The sound device. When the machine has none (a server, a container) the game runs silent:
/// one log line says so and nothing else changes.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    private AudioOutput(bool available) => IsAvailable = available;

    public bool IsAvailable { get; private set; }

    public static AudioOutput Open(GameLog log)
    {
        var ready = false;
        try
        {
            using (NativeStderrMute.Begin())
            {
                RaylibLog.Muted = true;
                Raylib.InitAudioDevice();
                ready = Raylib.IsAudioDeviceReady();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            ready = false;
        }
        finally
        {
            RaylibLog.Muted = false;
        }

        log.Info(ready ? "audio: playing through the default sound device" : "audio: no sound device, running silent");
        return new AudioOutput(ready);
    }

    public void Dispose()
    {
        if (!IsAvailable)
            return;
        IsAvailable = false;
        Raylib.CloseAudioDevice();
    }
}
