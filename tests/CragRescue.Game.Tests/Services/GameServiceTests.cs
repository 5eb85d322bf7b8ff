/*
 * Drives sign-in, achievements and the leaderboard through PlayServicesHandler, the ads object and
 * the menu's buttons, and checks the outcome on DesktopGameService. Requests are answered over the
 * next steps, so a test steps the host before it looks at the result. What must outlast a launch
 * is tested by disposing one ServiceLaunch and starting another on the same directory. While a
 * dialog or screen of the service is open, game time stands still, and closing it must set the
 * time scale back to 1.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Platform.GameService;
using Microsoft.Data.Sqlite;

namespace CragRescue.Game.Tests.Services;

/// <summary>Sign-in, achievements and the leaderboard through the real first scene's game service handler.</summary>
public class GameServiceTests
{
    /// <summary>
    /// Looked up on each use, since a test may start several launches and a kept reference could
    /// belong to an earlier one.
    /// </summary>
    static DesktopGameService Desktop => GameServices.Desktop!;
    static PlayServicesHandler Play => PlayServicesHandler.instance!;

    /// <summary>
    /// The dialog must already be showing. The two steps after the click let the answer reach the
    /// handler, so callers can check the signed-in state at once.
    /// </summary>
    static void SignInThroughTheDialog(ServiceLaunch l)
    {
        Assert.Equal(DesktopGameService.Screen.SignIn, Desktop.Showing);
        l.Click("/GameService/Panel/Content/SignIn");
        l.Host.Step(2);
    }

    [Fact]
    public void The_first_sign_in_asks_and_later_launches_sign_in_silently()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using (var l = new ServiceLaunch(dir))
            {
                Assert.False(Desktop.IsAuthenticated);
                Play.CheckAutoSignIn();
                Assert.Equal(0f, Time.TimeScale);
                SignInThroughTheDialog(l);
                Assert.True(Desktop.IsAuthenticated);
                Assert.True(l.Logged(" Signed in!"));
                Assert.Equal("true", Preferences.GetString(PlayServicesHandler.SignedInBeforeKey));
                Assert.Equal(1f, Time.TimeScale);
                Play.CheckAutoSignIn(); // once per launch
                Assert.Equal(DesktopGameService.Screen.None, Desktop.Showing);
            }
            // The remembered sign-in comes from the directory: no dialog opens, and the player is
            // signed in within two steps.
            using (var l = new ServiceLaunch(dir))
            {
                Play.CheckAutoSignIn();
                Assert.Equal(DesktopGameService.Screen.None, Desktop.Showing);
                l.Host.Step(2);
                Assert.True(Desktop.IsAuthenticated);
            }
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void Not_now_signs_nobody_in_and_the_next_launch_asks_again()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using (var l = new ServiceLaunch(dir))
            {
                Play.CheckAutoSignIn();
                l.Click("/GameService/Panel/Content/NotNow");
                l.Host.Step(2);
                Assert.False(Desktop.IsAuthenticated);
                Assert.True(l.Logged("game service: sign-in failed", LogLevel.Error));
                // The default makes this hold whether the key was never written or was written as
                // false; it only rules out a remembered sign-in.
                Assert.Equal("false", Preferences.GetString(PlayServicesHandler.SignedInBeforeKey, "false"));
            }
            using (var l = new ServiceLaunch(dir))
            {
                Play.CheckAutoSignIn();
                Assert.Equal(DesktopGameService.Screen.SignIn, Desktop.Showing);
                l.Escape(); // the back key closes the dialog: declined, and the exit popup stays shut
                Assert.Equal(DesktopGameService.Screen.None, Desktop.Showing);
                // One press of the back key has one effect: the dialog takes it and the exit popup
                // does not see it.
                Assert.False(ExitPopHandler.instance!.isNativeExtiOpened);
            }
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void An_achievement_due_while_signed_out_is_not_unlocked_later_until_its_level_is_completed_again()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir);
            // The position in this list picks the achievement: level 1 is at 0, level 5 at 1 and
            // 2, level 10 at 3. Completing level 5 therefore unlocks AchievementIds[1] and leaves
            // the one at 2 locked.
            Play.UnlockAchievementsInLvls = new List<int> { 1, 5, 5, 10 };
            Play.Check_UnlockAchievement(5);
            l.Host.Step(2);
            Play.SignIn();
            SignInThroughTheDialog(l);
            // The unlock asked for while signed out was dropped and not queued, so signing in
            // brings nothing back.
            Assert.Empty(Desktop.UnlockedAchievements());

            Play.Check_UnlockAchievement(5);
            Play.Check_UnlockAchievement(7); // not a level of any achievement
            l.Host.Step(2);
            // A level listed twice unlocks the achievement of its first position.
            Assert.Equal(new[] { Play.AchievementIds[1] }, Desktop.UnlockedAchievements());
            Assert.True(l.Logged("Achievement unlocked True"));

            ServiceLaunch.Ads.ShowAchievements();
            Assert.Equal(DesktopGameService.Screen.Achievements, Desktop.Showing);
            // The screen lists locked achievements too, ten in all, though only four levels were
            // set above.
            Assert.Equal(10, Desktop.ScreenLines.Count);
            Assert.Equal("Rope Cutter: unlocked", Desktop.ScreenLines[1]);
            Assert.Equal("First Rescue: locked", Desktop.ScreenLines[0]);
            l.Escape();
            Assert.Equal(DesktopGameService.Screen.None, Desktop.Showing);
            Assert.False(ExitPopHandler.instance!.isNativeExtiOpened);
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void The_screens_ask_for_a_sign_in_first_and_the_leaderboard_shows_the_best_score_among_the_others()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir);
            ServiceLaunch.Ads.SubmitScore(900); // signed out: dropped
            ServiceLaunch.Ads.ShowLeaderBoards();
            Assert.True(l.Logged("Cannot show leaderboard: not authenticated"));
            SignInThroughTheDialog(l);
            Assert.Equal(DesktopGameService.Screen.None, Desktop.Showing); // the player presses the button again

            ServiceLaunch.Ads.SubmitScore(2500);
            ServiceLaunch.Ads.SubmitScore(1200); // not better: the best stays
            l.Host.Step(2);
            // The 900 sent while signed out never counted, and 1200 does not replace 2500, because
            // the service keeps the highest score.
            Assert.Equal(2500, Desktop.BestScore(PlayServicesHandler.ConfiguredLeaderboardId));
            ServiceLaunch.Ads.ShowLeaderBoards();
            Assert.Equal(DesktopGameService.Screen.Leaderboard, Desktop.Showing);
            // The player's 2500 ranks fourth among the other entries and is shown with a thousands
            // separator.
            Assert.Contains(Desktop.ScreenLines, s => s.StartsWith("4.  ") && s.EndsWith("2,500"));
            Desktop.PressClose();
            Assert.Equal(1f, Time.TimeScale);
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void The_menus_achievements_and_leaderboard_buttons_ask_for_a_sign_in_then_open_the_service_screens()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir);
            l.Seconds(2.5f);
            const string Buttons = "/Canvas/MenuPage/GameServiceButtons/";
            l.Click(Buttons + "AchievementsButton");
            // The first click leads only to the dialog. Signing in does not go on to open the
            // screen, so the button has to be clicked again.
            SignInThroughTheDialog(l);
            Assert.Equal(DesktopGameService.Screen.None, Desktop.Showing);
            l.Click(Buttons + "AchievementsButton");
            Assert.Equal(DesktopGameService.Screen.Achievements, Desktop.Showing);
            l.Escape();
            l.Click(Buttons + "LeaderboardButton");
            Assert.Equal(DesktopGameService.Screen.Leaderboard, Desktop.Showing);
            l.Click("/GameService/Panel/Close");
            Assert.Equal(DesktopGameService.Screen.None, Desktop.Showing);
            Assert.Equal(1f, Time.TimeScale);
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    /// <summary>
    /// Four kinds of damage: a table with the wrong columns, a version number that does not match,
    /// a row without a name, and a missing versions table.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "CREATE TABLE service_gs_player (who TEXT PRIMARY KEY, since TEXT)",
        "UPDATE service_versions SET version = 7 WHERE name = 'service_gs_player'",
        "UPDATE service_gs_player SET name = NULL",
        "DROP TABLE service_versions",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_service_table_is_logged_and_rebuilt_and_the_players_progress_is_untouched(string damage)
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using (var l = new ServiceLaunch(dir))
            {
                // Progress lives in the same database file as the service's tables, so it would be
                // lost if the repair went beyond those tables.
                GameEnums.totalCoins = 500;
                Preferences.SetInt(GameEnums.levelUnlocked, 12);
                Play.SignIn();
                SignInThroughTheDialog(l);
            }
            // Done between two launches, when neither has the file open. Without pooling the
            // connection lets go of the file on disposal, so the next launch and the final removal
            // are not blocked.
            using (var c = new SqliteConnection($"Data Source={Path.Combine(dir, SqlitePreferenceStore.FileName)};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                // The first launch has already made this table, so CREATE would fail unless the
                // old one is dropped first.
                cmd.CommandText = damage.StartsWith("CREATE") ? "DROP TABLE service_gs_player; " + damage : damage;
                cmd.ExecuteNonQuery();
            }
            using (var l = new ServiceLaunch(dir))
            {
                Play.CheckAutoSignIn(); // silently: nobody is remembered any more
                l.Host.Step(2);
                Assert.False(Desktop.IsAuthenticated);
                Assert.True(l.Logged("service table service_gs_player is damaged", LogLevel.Error));
                Assert.Equal(500, GameEnums.totalCoins);
                Assert.Equal(12, Preferences.GetInt(GameEnums.levelUnlocked));
                // No set-aside copy of the database exists: the damage was handled within the
                // service's tables and the preferences file was not replaced.
                Assert.Empty(Directory.GetFiles(dir, "prefs.db.broken-*"));
            }
        }
        finally { ServiceLaunch.Remove(dir); }
    }
}
