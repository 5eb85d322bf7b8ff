namespace CragRescue.SoundGen.Dsp;

/// <summary>
/// SplitMix64: tiny, fast and the same on every runtime. System.Random's seeded sequence is not promised to
/// stay the same between .NET versions, and a clip must not change because the SDK did.
/// </summary>
public sealed class Rng
{
    ulong _state;

    public Rng(ulong seed)
    {
        _state = seed;
    }

    /// <summary>A generator whose seed is a stable hash of a name, so each recipe has its own sequence.</summary>
    public static Rng For(string name, int salt = 0) => new(Hash(name) ^ ((ulong)(uint)salt * 0x9E3779B97F4A7C15UL));

    /// <summary>FNV-1a over the UTF-16 code units; string.GetHashCode is randomised per process.</summary>
    public static ulong Hash(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }

        return h;
    }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / 9007199254740992.0);

    /// <summary>Uniform in [−1, 1).</summary>
    public double Bipolar() => NextDouble() * 2 - 1;

    public double Range(double low, double high) => low + (high - low) * NextDouble();

    /// <summary>Uniform integer in [0, count).</summary>
    public int Next(int count) => (int)((NextULong() >> 33) % (ulong)count);
}
