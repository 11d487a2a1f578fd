namespace Dropwell.Engine.Core;

/// <summary>
/// The scene's seeded random source (xoshiro128**). The same seed gives the same draws on every
/// machine and runtime, so a run can be replayed exactly. Nothing else in the game may draw randoms.
/// </summary>
public sealed class GameRandom
{
    uint s0, s1, s2, s3;

    public int Seed { get; }

    /// <summary>How many numbers have been drawn; tests use it to prove that nothing was drawn.</summary>
    public long Draws { get; private set; }

    public GameRandom(int seed)
    {
        Seed = seed;
        // splitmix32 to spread the seed over the state; the state is never all zero.
        uint x = (uint)seed;
        s0 = Mix(ref x); s1 = Mix(ref x); s2 = Mix(ref x); s3 = Mix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>The generator's four words: what it draws next follows from them alone.</summary>
    internal (uint, uint, uint, uint) State
    {
        get => (s0, s1, s2, s3);
        set
        {
            (s0, s1, s2, s3) = value;
            if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
        }
    }

    internal void RestoreDraws(long draws) => Draws = draws;

    static uint Mix(ref uint x)
    {
        x += 0x9E3779B9u;
        uint z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        Draws++;
        uint result = RotL(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = RotL(s3, 11);
        return result;
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform float in the closed range [0, 1].</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform float in the closed range [a, b].</summary>
    public float Range(float a, float b) => a + (b - a) * Value;
}
