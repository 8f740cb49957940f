namespace Crowdscope.Engine;

/// <summary>
/// Short vibrations. The desktop has no vibration motor: the window backend listens to
/// <see cref="Popped"/> and shakes the picture instead; headless runs only count the pops.
/// </summary>
public sealed class Haptics
{
    public bool IsInitialized { get; private set; }

    /// <summary>Pops fired so far in this run.</summary>
    public int PopCount { get; private set; }

    /// <summary>Raised on every pop, before <see cref="Pop"/> returns.</summary>
    public event Action? Popped;

    public void Initialize() => IsInitialized = true;

    /// <summary>One short vibration.</summary>
    public void Pop()
    {
        PopCount++;
        Popped?.Invoke();
    }
}
