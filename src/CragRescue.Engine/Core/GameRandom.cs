namespace CragRescue.Engine;

/// <summary>The one source of randomness of a launch; seeded from the command line or a test.</summary>
public static class GameRandom
{
    [PerLaunch] static Random? _rng;

    static Random Rng => _rng ??= new Random();

    public static void Seed(int seed) => _rng = new Random(seed);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    /// <summary>An integer in [min, max) — max is exclusive, as level designers expect for list indices.</summary>
    public static int Range(int min, int max) => max <= min ? min : Rng.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)Rng.NextDouble();
}
