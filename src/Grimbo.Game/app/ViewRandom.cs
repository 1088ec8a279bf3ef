namespace Grimbo.Game.App;

/// <summary>
/// Randomness for looks only (a candle's flicker, a fire's flight path). It is separate from the
/// game's seeded source, so what is on screen can never change how a battle goes.
/// </summary>
public static class ViewRandom
{
    static Random mRandom = new(1);

    public static void Seed(int seed) => mRandom = new Random(seed);

    /// <summary>A value in [0, 1).</summary>
    public static float Value() => mRandom.NextSingle();

    /// <summary>A whole number in [0, n); 0 when n ≤ 0.</summary>
    public static int Next(int n) => n <= 0 ? 0 : mRandom.Next(n);
}
