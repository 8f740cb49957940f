namespace Crowdscope.Tests;

/// <summary>
/// How many games may draw under their own virtual X server at once, across every test group.
/// Each takes a few cores for software GL; more at once only slows all of them. A quarter of the
/// cores, two to four; CROWDSCOPE_WINDOW_SLOTS sets another count.
/// </summary>
public static class WindowSlots
{
    public const string CountVariable = "CROWDSCOPE_WINDOW_SLOTS";

    // Declared before the semaphore: static fields start in the order they are written.
    public static int Count { get; } = ChooseCount();

    private static readonly SemaphoreSlim Slots = new(Count, Count);

    /// <summary>Waits until a slot is free and takes it.</summary>
    public static void Take() => Slots.Wait();

    public static void Give() => Slots.Release();

    private static int ChooseCount()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable(CountVariable), out var count) && count > 0)
            return count;
        return Math.Clamp(Environment.ProcessorCount / 4, 2, 4);
    }
}
