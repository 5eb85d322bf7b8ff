namespace CragRescue.Platform.GameService;

/// <summary>
/// The platform's game service: a signed-in player, achievements unlocked by progress, one leaderboard of
/// best scores, and the service's own screens for both. Every answer arrives on the main thread.
/// </summary>
public interface IGameService
{
    /// <summary>Starts the service with its default client configuration.</summary>
    void Initialize(bool debugLog);
    /// <summary>The leaderboard the leaderboard screen opens on.</summary>
    void SetDefaultLeaderboard(string leaderboardId);
    bool IsAuthenticated { get; }
    /// <summary>Signs in: silently (no screen, succeeds only for a player who signed in on this machine
    /// before) or interactively (the service's sign-in dialog).</summary>
    void Authenticate(bool silent, Action<bool> answer);
    void ShowLeaderboardUI();
    void ShowAchievementsUI();
    /// <summary>Reports an achievement's progress in percent; 100 unlocks it.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> answer);
    void ReportScore(long score, string leaderboardId, Action<bool> answer);
}
