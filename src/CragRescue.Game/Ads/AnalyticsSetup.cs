using CragRescue.Engine;
using CragRescue.Platform.Analytics;

namespace CragRescue.Game;

/// <summary>
/// Reports the level events to the analytics service: a level start, completion and failure with the
/// level's name, at the page announcements that stand for them. Born in the first scene, it lives for the
/// whole launch; events go out whether or not its start-up check has answered.
/// </summary>
public class AnalyticsSetup : Behaviour
{
    [PerLaunch] public static AnalyticsSetup? Instance;
    public static string Appname = GameInfo.DisplayName;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool initialized;

    static IAnalyticsService Service => Analytics.Current;

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        Log.Info("analytics: checking the service's dependencies");
        Service.CheckAndFixDependencies(status =>
        {
            dependencyStatus = status;
            if (status == DependencyStatus.Available)
            {
                Service.SetAnalyticsCollectionEnabled(true);
                Service.SetUserProperty(AnalyticsNames.UserPropertySignUpMethod, "Google");
                Service.SetUserId(Appname + "Android");
                initialized = true;
            }
            else Log.Error("Could not resolve all analytics dependencies: " + status);
        });
    }

    public void SetGameAnalyticsEvent(AdManager.PageType CurrentPage, int LvlNo)
    {
        Log.Info($"analytics: {CurrentPage} level {LvlNo}");
        string? contentType = CurrentPage switch
        {
            AdManager.PageType.InGame => "Level Start",
            AdManager.PageType.LC => "Level Complete",
            AdManager.PageType.LF => "Level Fail",
            _ => null,
        };
        if (contentType is null) return;
        Service.LogEvent(AnalyticsNames.EventLevelStart,
            (AnalyticsNames.ParameterLevelName, "Level" + LvlNo),
            (AnalyticsNames.ParameterContentType, contentType));
    }
}
