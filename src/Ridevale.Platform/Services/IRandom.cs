namespace Ridevale.Platform.Services;

/// <summary>The game's random numbers. Seeded, so a test or a simulation run can be repeated exactly.</summary>
public interface IRandom
{
    /// <summary>An integer from min (included) to max (excluded); min when max is not above min.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float from min to max, both included.</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A float from 0 to 1, both included.</summary>
    float value { get; }
}

/// <summary>xoshiro128** seeded through splitmix64: small, fast, and the same sequence on every runtime.</summary>
public sealed class SeededRandom : IRandom
{
    private uint s0, s1, s2, s3;

    public SeededRandom(ulong seed)
    {
        var x = seed;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
            s0 = 1;
    }

    /// <summary>A seed for a real run, taken from the wall clock.</summary>
    public static SeededRandom FromClock(IClock clock) => new((ulong)clock.UtcNow.Ticks);

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(((ulong)NextUInt() * span) >> 32));
    }

    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * value;

    public float value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    public uint NextUInt()
    {
        var result = RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
