using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// The one random source of a run, seeded once. A xoshiro128** generator of our own, so that a
/// seed gives the same draws on every machine and runtime version.
/// </summary>
public sealed class RandomService
{
    private uint _s0, _s1, _s2, _s3;

    public RandomService(int seed)
    {
        Seed = seed;
        // SplitMix32 spreads the seed over the four words of state.
        var x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    public int Seed { get; }

    /// <summary>An integer in [lo, hi); lo when the range is empty.</summary>
    public int Range(int lo, int hi)
    {
        if (hi <= lo)
            return lo;
        var span = (ulong)((long)hi - lo);
        return (int)(lo + (long)(NextUInt64() % span));
    }

    /// <summary>A real in [0, 1], both ends included.</summary>
    public float Value() => (float)(NextUInt() / (double)uint.MaxValue);

    /// <summary>A real in [lo, hi], both ends included.</summary>
    public float Range(float lo, float hi) =>
        // Rounding can carry lo + (hi - lo) * v a step past hi when v is near 1.
        Math.Clamp(lo + (hi - lo) * Value(), Math.Min(lo, hi), Math.Max(lo, hi));

    /// <summary>A point inside the unit sphere (uniform in volume).</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
                return p;
        }
    }

    public uint NextUInt()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    private ulong NextUInt64() => ((ulong)NextUInt() << 32) | NextUInt();

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6B;
        z = (z ^ (z >> 13)) * 0xC2B2AE35;
        return z ^ (z >> 16);
    }
}
