using System.Globalization;

namespace CragRescue.Platform.Ads;

/// <summary>
/// How one desktop ad network behaves: how long a load takes to answer, how often it fills, how long a
/// rewarded video runs and when an interstitial may be closed. The defaults make a first launch pleasant:
/// quick answers, nearly always an ad, short videos.
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>The network's name, shown on its ad pages.</summary>
    public string Name { get; init; } = "Ads";
    /// <summary>Seconds from a load to its answer; infinity for a network that never answers.</summary>
    public double Latency { get; init; } = 1.0;
    /// <summary>Share of loads that bring an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;
    /// <summary>Seconds a rewarded video plays before it has earned its reward.</summary>
    public double RewardSeconds { get; init; } = 10;
    /// <summary>Seconds before an interstitial shows its close button.</summary>
    public double CloseAfter { get; init; } = 3;
    /// <summary>Makes the fills repeatable; none draws a fresh sequence each launch.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// These settings with the overrides of a "key=value,key=value" text (fill, latency, reward, close, seed),
    /// as given on the command line. Unknown keys and bad values are refused with a message.
    /// </summary>
    public AdNetworkSettings With(string overrides)
    {
        var s = this;
        foreach (var part in overrides.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) throw new FormatException($"ad network setting '{part}' needs the form key=value");
            string key = part[..eq].Trim().ToLowerInvariant(), value = part[(eq + 1)..].Trim();
            s = key switch
            {
                "fill" => s with { FillRate = Number(key, value, 0, 1) },
                "latency" => s with { Latency = value is "never" or "inf" ? double.PositiveInfinity : Number(key, value, 0, 3600) },
                "reward" => s with { RewardSeconds = Number(key, value, 0, 600) },
                "close" => s with { CloseAfter = Number(key, value, 0, 600) },
                "seed" => s with { Seed = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new FormatException($"ad network seed '{value}' is not a whole number") },
                _ => throw new FormatException($"unknown ad network setting '{key}' (there are: fill, latency, reward, close, seed)"),
            };
        }
        return s;
    }

    static double Number(string key, string value, double min, double max)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d) || d < min || d > max)
            throw new FormatException($"ad network setting {key}={value} must be a number from {min} to {max}");
        return d;
    }

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"{Name}: fill {FillRate:0.##}, latency {(double.IsFinite(Latency) ? Latency.ToString("0.##", CultureInfo.InvariantCulture) + " s" : "never")}, reward after {RewardSeconds:0.#} s, close after {CloseAfter:0.#} s{(Seed is int x ? $", seed {x}" : "")}");
}
