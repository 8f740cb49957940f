namespace Crowdscope;

/// <summary>The run's seed: the one given, else a fresh one. Only here does anything read the clock for randomness.</summary>
public static class SeedSource
{
    public static int Choose(int? given) => given ?? Fresh();

    private static int Fresh()
    {
        var ticks = (ulong)DateTime.UtcNow.Ticks;
        ticks ^= ticks >> 29;
        ticks *= 0xBF58476D1CE4E5B9UL;
        ticks ^= ticks >> 32;
        return (int)(ticks & int.MaxValue);
    }
}
