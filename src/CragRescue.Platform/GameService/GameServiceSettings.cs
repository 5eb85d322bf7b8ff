namespace CragRescue.Platform.GameService;

/// <summary>An achievement as the service lists it.</summary>
public sealed record AchievementInfo(string Id, string Name, string Description);

/// <summary>What the desktop game service knows of the game (as a real service's console would) and how it
/// behaves; tests change it for a launch.</summary>
public sealed record GameServiceSettings
{
    public const string DefaultLeaderboardId = "lb_cragrescue_best";

    public static readonly AchievementInfo[] DefaultAchievements =
    {
        new("ach_cragrescue_001", "First Rescue", "Finish level 1"),
        new("ach_cragrescue_002", "Rope Cutter", "Finish level 5"),
        new("ach_cragrescue_003", "Steady Hands", "Finish level 10"),
        new("ach_cragrescue_004", "Dragon Tamer", "Finish level 15"),
        new("ach_cragrescue_005", "Crag Runner", "Finish level 20"),
        new("ach_cragrescue_006", "Fire Walker", "Finish level 25"),
        new("ach_cragrescue_007", "High Climber", "Finish level 30"),
        new("ach_cragrescue_008", "Night Owl", "Finish level 35"),
        new("ach_cragrescue_009", "Peak Bagger", "Finish level 40"),
        new("ach_cragrescue_010", "Crag Legend", "Finish level 49"),
    };

    public IReadOnlyList<AchievementInfo> Achievements { get; init; } = DefaultAchievements;
    public string LeaderboardId { get; init; } = DefaultLeaderboardId;
    /// <summary>The name the player signs in with on this machine.</summary>
    public string PlayerName { get; init; } = DesktopName();

    // The desktop's account name reads like a player's name; the administrator's does not.
    static string DesktopName()
    {
        var n = Environment.UserName;
        return n is { Length: > 0 } && n != "root" ? char.ToUpperInvariant(n[0]) + n[1..] : "Climber";
    }
    /// <summary>Others on the leaderboard, so a new player sees a board to climb.</summary>
    public IReadOnlyList<(string Name, long Score)> Rivals { get; init; } = new (string, long)[]
    {
        ("Mara", 5400), ("Tenzin", 4200), ("Jules", 3000), ("Ines", 1800), ("Bo", 600),
    };
}
