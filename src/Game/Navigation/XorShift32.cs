namespace ShutterRush.Navigation;

/// <summary>
/// The small xorshift generator of the free-roaming followers (shifts 13, 17, 5 on 32 bits). A value type: a copy
/// handed to a job draws on its own. Creating it with a seed advances the state once.
/// </summary>
public struct XorShift32
{
    public uint state;

    public XorShift32(uint seed)
    {
        if (seed == 0) throw new ArgumentOutOfRangeException(nameof(seed), "The xorshift state must not be zero.");
        state = seed;
        Next();
    }

    /// <summary>Advances the state and returns the state it had before.</summary>
    public uint Next()
    {
        uint t = state;
        uint s = state;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        state = s;
        return t;
    }

    /// <summary>A value in [min, max): min + (t × (max − min)) >> 32 with t the state before the advance.</summary>
    public int NextInt(int min, int max)
    {
        uint range = (uint)(max - min);
        return min + (int)(((ulong)Next() * range) >> 32);
    }
}
