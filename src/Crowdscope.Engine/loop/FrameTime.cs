namespace Crowdscope.Engine;

/// <summary>Time as the loop gives it: the current frame's duration, game time since start, frame count.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds the current frame stands for.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of game time since the loop started (sum of every frame's time).</summary>
    public double GameTime { get; internal set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Game time as a float, for game code.</summary>
    public float Time => (float)GameTime;
}

/// <summary>The size of the screen (window) in pixels; the interface lays itself out against it.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;
}
