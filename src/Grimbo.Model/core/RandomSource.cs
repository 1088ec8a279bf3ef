namespace Grimbo.Model.Core;

/// <summary>
/// The one uniform source behind every game-rule random draw. A small 64-bit generator
/// (splitmix64 seeding, xorshift64* stepping): fast, allocation-free and with a state that
/// fits in a save or a state hash. The presentation has a source of its own for looks.
/// </summary>
public sealed class RandomSource
{
    ulong mState;

    public RandomSource(ulong seed) => Reseed(seed);

    /// <summary>The generator's whole state; setting it resumes the exact sequence.</summary>
    public ulong State
    {
        get => mState;
        set => mState = value == 0 ? 0x9E3779B97F4A7C15UL : value;
    }

    public void Reseed(ulong seed)
    {
        // splitmix64 spreads small seeds (0, 1, 2, ...) over the whole state space.
        ulong z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        State = z ^ (z >> 31);
    }

    /// <summary>A uniform value in the closed range [0, 1].</summary>
    public float Value()
    {
        mState ^= mState >> 12;
        mState ^= mState << 25;
        mState ^= mState >> 27;
        ulong r = mState * 0x2545F4914F6CDD1DUL;
        // 24 high bits over 2^24 - 1 give both ends of [0, 1] exactly.
        return (r >> 40) / 16777215f;
    }
}
