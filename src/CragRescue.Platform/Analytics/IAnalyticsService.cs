namespace CragRescue.Platform.Analytics;

/// <summary>What the service says about the libraries it needs.</summary>
public enum DependencyStatus { Available, UnavailableMissing, UnavailableDisabled, UnavailableOther }

/// <summary>
/// The analytics service: standard level events with their standard parameters, a user id and user
/// properties. Events are accepted at any time, whether or not the start-up check has answered.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and where it can, fixes) what the service needs; the answer arrives on the main thread.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> answer);
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetUserProperty(string name, string value);
    void SetUserId(string id);
    void LogEvent(string name, params (string Name, string Value)[] parameters);
}

/// <summary>The standard names the service knows.</summary>
public static class AnalyticsNames
{
    public const string EventLevelStart = "level_start";
    public const string ParameterLevelName = "level_name";
    public const string ParameterContentType = "content_type";
    public const string UserPropertySignUpMethod = "sign_up_method";
}
