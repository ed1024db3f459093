using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// Every random draw of the game. Integers include both ends; floats run from 0 to 1
/// inclusive. Seeded from the command line so a run can be replayed.
/// </summary>
public static class GameRandom
{
    static readonly EngineSlot<Random> source = new(() => new Random());
    static Random rng => source.Value;

    public static void Seed(int? seed) => source.Value = seed is { } s ? new Random(s) : new Random();

    /// <summary>An integer from a to b, both included.</summary>
    public static int Range(int a, int b) => a > b ? a : rng.Next(a, b + 1);

    /// <summary>An index from 0 to length - 1.</summary>
    public static int Index(int length) => length <= 0 ? 0 : rng.Next(length);

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float Value() => (float)(rng.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    public static float Range(float a, float b) => a + (b - a) * Value();
}
