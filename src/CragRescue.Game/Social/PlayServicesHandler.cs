/*
 * Connects the game to the game service: it signs the player in and passes on achievements, scores
 * and requests for the service's screens. OnStart initializes the service and copies the
 * configured ids into AchievementIds, which Check_UnlockAchievement reads later. Sign-in attempts
 * report to SignInCallback, whose stored flag decides whether the next CheckAutoSignIn asks
 * silently. Scores and achievements that arrive while the player is signed out are dropped, not
 * queued.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Platform.GameService;

namespace CragRescue.Game;

/// <summary>
/// The game service: signs the player in (automatically from the second launch, silently once the player
/// has signed in before), unlocks an achievement when its level is completed, submits level scores to the
/// leaderboard and opens the service's own achievements and leaderboard screens. The ad manager forwards
/// every request here.
/// </summary>
public class PlayServicesHandler : Behaviour
{
    public const string SignedInBeforeKey = "IsGoogleAuthenticate";

    [PerLaunch] static string[]? _achievementIds;
    [PerLaunch] static string? _leaderboardId;

    /// <summary>The achievement identifiers the game is set up with, position i for achievement i.</summary>
    public static string[] ConfiguredAchievementIds
    {
        // Until a value is assigned, each read builds a new array from the service settings, so
        // changing an element of that result has no lasting effect.
        get => _achievementIds ?? GameServices.Settings.Achievements.Select(a => a.Id).ToArray();
        set => _achievementIds = value;
    }

    public static string ConfiguredLeaderboardId
    {
        get => _leaderboardId ?? GameServices.Settings.LeaderboardId;
        set => _leaderboardId = value;
    }

    public bool mAuthenticating;
    [PerLaunch] public static PlayServicesHandler? instance;
    /// <summary>
    /// Runs parallel to AchievementIds: with levels 5 and 10 listed, completing level 10 finds
    /// index 1 and reports AchievementIds[1].
    /// </summary>
    public List<int> UnlockAchievementsInLvls = new();
    public string[] AchievementIds = new string[10];
    public bool IsCheckedSignIn;

    static IGameService Service => GameServices.Current;

    protected override void OnCreate()
    {
        instance = this;
        IsCheckedSignIn = false;
    }

    protected override void OnStart()
    {
        Service.Initialize(debugLog: true);
        Service.SetDefaultLeaderboard(ConfiguredLeaderboardId);
        Log.Info("game service: signed in already: " + Service.IsAuthenticated);
        var ids = ConfiguredAchievementIds;
        // The array keeps its own length: surplus configured ids are ignored, and positions
        // without one become empty strings.
        for (int i = 0; i < AchievementIds.Length; i++) AchievementIds[i] = i < ids.Length ? ids[i] : "";
    }

    public void CheckAutoSignIn()
    {
        // One attempt per created instance, whatever its outcome: after a failure only SignIn
        // tries again.
        if (IsCheckedSignIn) return;
        if (Preferences.GetString(SignedInBeforeKey, "false") == "false") SignIn();
        else Service.Authenticate(silent: true, SignInCallback);
        IsCheckedSignIn = true;
    }

    public void SignIn()
    {
        if (Service.IsAuthenticated) return;
        Service.Authenticate(silent: false, SignInCallback);
    }

    public void SignInCallback(bool success)
    {
        if (success)
        {
            Log.Info(" Signed in!");
            // Only success writes the flag; a failure leaves the stored value as it was.
            Preferences.SetString(SignedInBeforeKey, "true");
        }
        else Log.Error("game service: sign-in failed");
    }

    public void ShowLeaderBoards()
    {
        if (Service.IsAuthenticated) { Service.ShowLeaderboardUI(); return; }
        // This only starts the sign-in: the leaderboard does not open when it succeeds, so the
        // player has to ask again.
        SignIn();
        Log.Info("Cannot show leaderboard: not authenticated");
    }

    public void ShowAchievements()
    {
        if (Service.IsAuthenticated) { Service.ShowAchievementsUI(); return; }
        SignIn();
        Log.Info("Cannot show Achievements, not logged in");
    }

    public void Check_UnlockAchievement(int LvlNo)
    {
        Log.Info("achievement check for level " + LvlNo);
        int index = UnlockAchievementsInLvls.IndexOf(LvlNo);
        if (index < 0 || index >= AchievementIds.Length) return;
        if (!Service.IsAuthenticated) return;
        Service.ReportProgress(AchievementIds[index], 100, ok => Log.Info("Achievement unlocked " + ok));
    }

    public void SubmitScoreToLB(int score)
    {
        if (!Service.IsAuthenticated) return;
        Service.ReportScore(score, ConfiguredLeaderboardId, ok => Log.Info("Score submitted to LB " + ok));
    }
}
