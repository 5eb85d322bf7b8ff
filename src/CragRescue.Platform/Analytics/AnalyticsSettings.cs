namespace CragRescue.Platform.Analytics;

public sealed record AnalyticsSettings
{
    /// <summary>The events file, a plain name in the data folder.</summary>
    public string FileName { get; init; } = "analytics-events.jsonl";
    /// <summary>What the start-up check answers (tests try the other answers).</summary>
    public DependencyStatus Dependencies { get; init; } = DependencyStatus.Available;
    /// <summary>Events held while the file cannot be written; beyond this the oldest are dropped.</summary>
    public int MaxPending { get; init; } = 10_000;
    /// <summary>Seconds between tries once a write has failed.</summary>
    public double RetrySeconds { get; init; } = 2;
}
