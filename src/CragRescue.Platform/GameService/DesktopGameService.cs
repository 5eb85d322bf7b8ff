/*
 * Signs a player in, records achievement progress and best scores, and draws the screens for them
 * on one shared panel. Initialize comes first; the table methods call Ensure before they query or
 * write, and the report and screen methods log an error and go no further until IsAuthenticated is
 * true. StoredPlayer, UnlockedAchievements and BestScore treat a failed query or a wrongly typed
 * row as damage: they rebuild that table empty and answer as if nothing were stored. Open and
 * Close keep Showing, the cover over the game and the back key entry in step. Interactive sign-ins
 * wait in a list until FinishSignIn answers them together.
 */
using System.Globalization;
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Input;
using CragRescue.Engine.UI;
using CragRescue.Platform.Overlay;

namespace CragRescue.Platform.GameService;

/// <summary>
/// The game service on the desktop. The player signs in through a small dialog in the game's look; the
/// signed-in player, the achievements and the best scores live in the service's own tables of the game's
/// preference file, so a later launch can sign in silently and the screens show what was earned. While the
/// dialog or a screen is up the game below is paused. A table found damaged is logged and rebuilt empty
/// (the player signs in again, nothing of the game's progress is touched).
/// </summary>
public sealed class DesktopGameService : IGameService
{
    /// <summary>
    /// None doubles as "the game is not covered": Open covers the game only when coming from None,
    /// and Close does nothing when already there.
    /// </summary>
    public enum Screen { None, SignIn, Achievements, Leaderboard }

    const string PlayerTable = "service_gs_player";
    const string AchievementTable = "service_gs_achievements";
    const string ScoreTable = "service_gs_scores";
    /// <summary>
    /// The column lists go to both Ensure and Rebuild, so a rebuilt table has the shape the queries
    /// expect. The first column of each is the key its INSERT names in ON CONFLICT, which keeps one
    /// row per player slot, achievement or leaderboard entry.
    /// </summary>
    static readonly string[] PlayerColumns = { "slot TEXT", "name TEXT", "signed_up TEXT" };
    static readonly string[] AchievementColumns = { "id TEXT", "progress REAL", "unlocked_at TEXT" };
    static readonly string[] ScoreColumns = { "entry TEXT", "score INTEGER", "at TEXT" };
    const int Version = 1;

    static readonly Vector2 PanelSize = new(1500, 860);

    readonly GameServiceSettings _settings;
    /// <summary>
    /// Answers owed to interactive callers while the sign-in dialog is up. FinishSignIn empties the
    /// list, so each waiting caller is answered once.
    /// </summary>
    readonly List<Action<bool>> _waitingForSignIn = new();
    bool _initialized;
    /// <summary>
    /// The board whose best score the leaderboard screen shows. ReportScore checks against the id
    /// in the settings instead, so changing this does not change which scores are accepted.
    /// </summary>
    string _defaultLeaderboard;
    /// <summary>
    /// The screen and the four parts below are made by Build on the first Open and reused, so they
    /// are null until then. Only the children of _content are replaced from one screen to the next.
    /// </summary>
    SceneObject? _screen;
    Transform _content = null!;
    Text _title = null!;
    SceneObject _close = null!;

    public DesktopGameService(GameServiceSettings settings)
    {
        _settings = settings;
        _defaultLeaderboard = settings.LeaderboardId;
    }

    public bool IsAuthenticated { get; private set; }
    public string? PlayerName { get; private set; }
    public Screen Showing { get; private set; }
    /// <summary>The rows of the showing screen as the player reads them.</summary>
    public IReadOnlyList<string> ScreenLines => _lines;
    /// <summary>
    /// Refilled in place by each screen after Open. Close leaves it alone, so the lines of the last
    /// screen can still be read after it has gone.
    /// </summary>
    readonly List<string> _lines = new();
    /// <summary>
    /// The dialog's two buttons, set by ShowSignIn and reset to null by the next Open.
    /// </summary>
    SceneObject? _accept, _decline;
    BackKey.Entry? _back;

    public void Initialize(bool debugLog)
    {
        _initialized = true;
        Ensure();
        if (debugLog) Log.Info("game service: started with the default client configuration");
    }

    public void SetDefaultLeaderboard(string leaderboardId) => _defaultLeaderboard = leaderboardId;

    /// <summary>
    /// A signed-in player gets true at once. A silent try answers from the stored name and never
    /// opens the dialog. Otherwise the caller joins the waiting list, and a second call while the
    /// dialog is up shares its outcome instead of opening another.
    /// </summary>
    public void Authenticate(bool silent, Action<bool> answer)
    {
        if (IsAuthenticated) { Post(answer, true); return; }
        if (silent)
        {
            var name = StoredPlayer();
            if (name is not null) SignedIn(name);
            else Log.Info("game service: no player has signed in on this machine; the silent sign-in fails");
            Post(answer, name is not null);
            return;
        }
        _waitingForSignIn.Add(answer);
        if (Showing != Screen.SignIn) ShowSignIn();
    }

    public void ShowLeaderboardUI()
    {
        if (!IsAuthenticated) { Log.Error("game service: the leaderboard screen needs a signed-in player"); return; }
        var rows = new List<(string Name, long Score, bool Me)>();
        foreach (var (n, s) in _settings.Rivals) rows.Add((n, s, false));
        // Null means no score is stored. It sorts as 0 but is shown as a dash, so a new player is
        // not told they scored zero.
        var best = BestScore(_defaultLeaderboard);
        rows.Add((PlayerName ?? _settings.PlayerName, best ?? 0, true));
        // Highest score first, and the rank is the place in this order. With the default rivals, a
        // best of 3500 comes after 5400 and 4200 and is shown as number 3.
        rows.Sort((a, b) => b.Score.CompareTo(a.Score));
        Open(Screen.Leaderboard, "Leaderboard");
        _lines.Clear();
        for (int i = 0; i < rows.Count && i < 8; i++)
        {
            var r = rows[i];
            string line = $"{i + 1}.  {r.Name}    {r.Score.ToString("N0", CultureInfo.InvariantCulture)}";
            _lines.Add(r.Me && best is null ? $"{i + 1}.  {r.Name}    -" : line);
            // Rows are 70 high and 78 apart, going down from 250: the third (i = 2) sits at 94 and
            // the eighth at -296, still inside the 860-high panel.
            var row = OverlayUi.Element(_content, "Row" + i, new Vector2(1100, 70), new Vector2(0, 250 - i * 78));
            var bg = row.AddComponent<Image>();
            bg.Color = r.Me ? OverlayUi.Reward.Fill : OverlayUi.PanelRim.WithAlpha(0.35f);
            bg.CornerRadius = 35;
            bg.RaycastTarget = false;
            var color = r.Me ? CragRescue.Engine.Rendering.Color.White : OverlayUi.DarkText;
            OverlayUi.Label(row.Transform, $"{i + 1}", 44, color, new Vector2(100, 70), new Vector2(-480, 2));
            OverlayUi.Label(row.Transform, r.Name, 44, color, new Vector2(600, 70), new Vector2(-120, 2), alignment: TextAnchor.MiddleLeft);
            OverlayUi.Label(row.Transform, r.Me && best is null ? "-" : r.Score.ToString("N0", CultureInfo.InvariantCulture), 44, color,
                new Vector2(300, 70), new Vector2(380, 2), alignment: TextAnchor.MiddleRight);
        }
    }

    public void ShowAchievementsUI()
    {
        if (!IsAuthenticated) { Log.Error("game service: the achievements screen needs a signed-in player"); return; }
        var unlocked = UnlockedAchievements();
        Open(Screen.Achievements, "Achievements");
        _lines.Clear();
        var list = _settings.Achievements;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            bool done = unlocked.Contains(a.Id);
            _lines.Add($"{a.Name}: {(done ? "unlocked" : "locked")}");
            // Fills the left column with five tiles, then the right. Item 7 gets column 1 and row
            // 2, which puts it at x 345, y -6.
            int col = i / 5, row = i % 5;
            var tile = OverlayUi.Element(_content, "Achievement" + i, new Vector2(650, 112), new Vector2(col == 0 ? -345 : 345, 250 - row * 128));
            var bg = tile.AddComponent<Image>();
            bg.Color = done ? CragRescue.Engine.Rendering.Color.White : OverlayUi.PanelRim.WithAlpha(0.3f);
            bg.CornerRadius = 36;
            bg.OutlineColor = done ? OverlayUi.Reward.Fill : CragRescue.Engine.Rendering.Color.Clear;
            bg.OutlineWidth = done ? 4 : 0;
            bg.RaycastTarget = false;
            var icon = OverlayUi.Element(tile.Transform, "Icon", new Vector2(76, 76), new Vector2(-265, 0));
            var ii = icon.AddComponent<Image>();
            ii.Sprite = CragRescue.Engine.Rendering.Sprite.Create(CragRescue.Engine.Rendering.BuiltinTextures.Get(done ? "star" : "lock"));
            ii.Color = done ? CragRescue.Engine.Rendering.Color.White : Engine.Rendering.Color.Hex("#7E6F62");
            ii.PreserveAspect = true;
            ii.RaycastTarget = false;
            OverlayUi.Label(tile.Transform, a.Name, 40, OverlayUi.DarkText, new Vector2(500, 50), new Vector2(45, 22), alignment: TextAnchor.MiddleLeft);
            OverlayUi.Label(tile.Transform, a.Description, 30, OverlayUi.BodyText, new Vector2(500, 40), new Vector2(45, -26), alignment: TextAnchor.MiddleLeft);
        }
    }

    /// <summary>
    /// Stored progress only rises and the first unlock time is kept. With 40 stored, a report of 25
    /// leaves 40; a report of 130 is clamped to 100 and stamps unlocked_at, and later reports carry
    /// that stamp over. The answer is true only when the row was written.
    /// </summary>
    public void ReportProgress(string achievementId, double percent, Action<bool> answer)
    {
        bool ok = false;
        if (!IsAuthenticated) Log.Error($"game service: achievement {achievementId} reported without a signed-in player");
        else if (!_settings.Achievements.Any(a => a.Id == achievementId)) Log.Error($"game service: no achievement '{achievementId}'");
        else if (double.IsNaN(percent)) Log.Error($"game service: achievement {achievementId} reported with no progress");
        else if (Ensure())
        {
            double p = Math.Clamp(percent, 0, 100);
            var rows = ServiceStore.Current.Query($"SELECT progress, unlocked_at FROM {AchievementTable} WHERE id = $id", ("$id", achievementId));
            double before = rows is { Count: > 0 } && rows[0][0] is double d ? d : 0;
            string? at = rows is { Count: > 0 } ? rows[0][1] as string : null;
            p = Math.Max(p, before);
            if (p >= 100 && at is null) at = Now();
            ok = ServiceStore.Current.Execute(
                $"INSERT INTO {AchievementTable} (id, progress, unlocked_at) VALUES ($id, $p, $at) ON CONFLICT (id) DO UPDATE SET progress = excluded.progress, unlocked_at = excluded.unlocked_at",
                ("$id", achievementId), ("$p", p), ("$at", at));
        }
        Post(answer, ok);
    }

    /// <summary>
    /// Keeps only the best score. With 3000 stored, 2500 answers true without a write, since a
    /// lower score is not a failure, while 3200 replaces the row and its time. An id other than the
    /// one in the settings is logged and answered with false.
    /// </summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> answer)
    {
        bool ok = false;
        if (!IsAuthenticated) Log.Error("game service: a score was reported without a signed-in player");
        else if (string.IsNullOrEmpty(leaderboardId) || leaderboardId != _settings.LeaderboardId) Log.Error($"game service: no leaderboard '{leaderboardId}'");
        else if (Ensure())
        {
            var best = BestScore(leaderboardId);
            ok = best is long b && b >= score || ServiceStore.Current.Execute(
                $"INSERT INTO {ScoreTable} (entry, score, at) VALUES ($e, $s, $at) ON CONFLICT (entry) DO UPDATE SET score = excluded.score, at = excluded.at",
                ("$e", Entry(leaderboardId)), ("$s", score), ("$at", Now()));
        }
        Post(answer, ok);
    }

    // ---- what the player presses ----

    public void PressSignIn() => _accept?.GetComponent<Button>()?.Click();
    public void PressNotNow() => _decline?.GetComponent<Button>()?.Click();
    public void PressClose() => _close.GetComponent<Button>()?.Click();

    /// <summary>The achievements unlocked so far (ids).</summary>
    public HashSet<string> UnlockedAchievements()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (!Ensure()) return set;
        var rows = ServiceStore.Current.Query($"SELECT id, progress, unlocked_at FROM {AchievementTable}");
        if (rows is null || rows.Any(r => r[0] is not string || r[1] is not double))
        {
            ServiceStore.Current.Rebuild(AchievementTable, Version, "rows that are not achievements", AchievementColumns);
            return set;
        }
        // A stored unlock time is what makes an achievement unlocked, not the progress figure; a
        // row with partial progress has null there and is passed over.
        foreach (var r in rows) if (r[2] is string) set.Add((string)r[0]!);
        return set;
    }

    /// <summary>
    /// Null when nothing is stored, and also when the tables are not ready or the score table was
    /// damaged and has just been rebuilt.
    /// </summary>
    public long? BestScore(string leaderboardId)
    {
        if (!Ensure()) return null;
        var rows = ServiceStore.Current.Query($"SELECT score FROM {ScoreTable} WHERE entry = $e", ("$e", Entry(leaderboardId)));
        if (rows is null || rows.Any(r => r[0] is not long))
        {
            ServiceStore.Current.Rebuild(ScoreTable, Version, "a score that is not a number", ScoreColumns);
            return null;
        }
        return rows.Count > 0 ? (long)rows[0][0]! : null;
    }

    // ---- sign-in ----

    string? StoredPlayer()
    {
        if (!Ensure()) return null;
        var rows = ServiceStore.Current.Query($"SELECT name FROM {PlayerTable} WHERE slot = 'local'");
        // An empty name counts as damage too, so a silent sign-in cannot succeed with a blank
        // player.
        if (rows is null || rows.Any(r => r[0] is not string { Length: > 0 }))
        {
            ServiceStore.Current.Rebuild(PlayerTable, Version, "a player without a name", PlayerColumns);
            return null;
        }
        return rows.Count > 0 ? (string)rows[0][0]! : null;
    }

    /// <summary>
    /// Changes the state in memory only; FinishSignIn stores the row. Nothing in this class sets
    /// IsAuthenticated back to false.
    /// </summary>
    void SignedIn(string name)
    {
        IsAuthenticated = true;
        PlayerName = name;
        Log.Info($"game service: signed in as {name}");
    }

    void ShowSignIn()
    {
        Open(Screen.SignIn, "Sign in");
        // Has to follow Open, which turns the close button on. The dialog is left through its two
        // buttons or the back key.
        _close.SetActive(false);
        _lines.Clear();
        _lines.Add($"Sign in as {_settings.PlayerName} to keep achievements and scores");
        var icon = OverlayUi.Element(_content, "Avatar", new Vector2(170, 170), new Vector2(0, 170));
        var bg = icon.AddComponent<Image>();
        bg.Color = OverlayUi.Reward.Fill;
        bg.CornerRadius = 85;
        bg.Bevel = 10;
        bg.OutlineColor = OverlayUi.ButtonRim;
        bg.OutlineWidth = 6;
        bg.RaycastTarget = false;
        var person = OverlayUi.Element(icon.Transform, "Icon", new Vector2(100, 100), new Vector2(0, 4));
        var pi = person.AddComponent<Image>();
        pi.Sprite = CragRescue.Engine.Rendering.Sprite.Create(CragRescue.Engine.Rendering.BuiltinTextures.Get("person"));
        pi.PreserveAspect = true;
        pi.RaycastTarget = false;
        OverlayUi.Label(_content, _settings.PlayerName, 62, OverlayUi.DarkText, new Vector2(1200, 90), new Vector2(0, 20));
        OverlayUi.Label(_content, "Sign in to keep your achievements and climb the leaderboard.", 44, OverlayUi.BodyText, new Vector2(1200, 120), new Vector2(0, -90));
        _accept = OverlayUi.Button(_content, "SignIn", "Sign in", OverlayUi.Go, new Vector2(460, 150), new Vector2(270, -290), () => FinishSignIn(true), "check").SceneObject;
        _decline = OverlayUi.Button(_content, "NotNow", "Not now", OverlayUi.Stop, new Vector2(460, 150), new Vector2(-270, -290), () => FinishSignIn(false)).SceneObject;
    }

    /// <summary>
    /// Ends the dialog for both outcomes, reached from its buttons, from Close and from Open when
    /// another screen takes over.
    /// </summary>
    void FinishSignIn(bool accepted)
    {
        var waiting = _waitingForSignIn.ToArray();
        // Emptied before Close, which would otherwise find callers still waiting and decline them
        // by calling back into this method.
        _waitingForSignIn.Clear();
        Close();
        if (accepted && Ensure())
        {
            string name = _settings.PlayerName;
            // On a repeat sign-in only the name is updated, so signed_up keeps the time of the
            // first one.
            ServiceStore.Current.Execute(
                $"INSERT INTO {PlayerTable} (slot, name, signed_up) VALUES ('local', $n, $at) ON CONFLICT (slot) DO UPDATE SET name = excluded.name",
                ("$n", name), ("$at", Now()));
            SignedIn(name);
        }
        else Log.Info("game service: the player did not sign in");
        // Accepting is not enough: if the tables were not ready, SignedIn was not reached, and a
        // player who is not signed in is answered with false.
        foreach (var w in waiting) Post(w, accepted && IsAuthenticated);
    }

    // ---- screens ----

    void Open(Screen which, string title)
    {
        // Another screen replacing the dialog counts as declining it, so the waiting callers still
        // get an answer. This also sets Showing to None, and the game is covered afresh below.
        if (Showing == Screen.SignIn && which != Screen.SignIn) FinishSignIn(false);
        Build();
        OverlayUi.Clear(_content);
        _accept = _decline = null;
        // Must be tested before Showing changes. Going from one screen straight to another keeps
        // the existing cover, so the single Uncover in Close matches it.
        if (Showing == Screen.None) GameCover.Cover(this);
        Showing = which;
        _title.Value = title;
        _close.SetActive(true);
        _screen!.SetActive(true);
        // Like the platform's own screens, the back key closes it before the game sees the key.
        _back?.Dispose();
        _back = BackKey.Open(_screen, Close);
        Log.Info($"game service: showing {which}");
    }

    /// <summary>Closes the showing screen (a sign-in dialog closed this way is declined).</summary>
    public void Close()
    {
        if (Showing == Screen.None) return;
        bool wasSignIn = Showing == Screen.SignIn;
        // Set before FinishSignIn is called below, whose own Close then returns at once instead of
        // running all this twice.
        Showing = Screen.None;
        _back?.Dispose();
        _back = null;
        _screen!.SetActive(false);
        OverlayUi.Clear(_content);
        GameCover.Uncover(this);
        if (wasSignIn && _waitingForSignIn.Count > 0) FinishSignIn(false);
    }

    void Build()
    {
        // Builds again if the scene object has been destroyed since the last use; otherwise the
        // existing screen serves.
        if (_screen is { IsDestroyed: false }) return;
        _screen = OverlayUi.Screen("GameService", 960);
        OverlayUi.Backdrop(_screen.Transform);
        var panel = OverlayUi.Panel(_screen.Transform, "Panel", PanelSize);
        _title = OverlayUi.Ribbon(panel.Transform, "", PanelSize.Y, OverlayUi.Video);
        _content = OverlayUi.Element(panel.Transform, "Content", PanelSize).Transform;
        _close = OverlayUi.CloseButton(panel.Transform, PanelSize, Close).SceneObject;
        _screen.SetActive(false);
    }

    // ---- storage ----

    bool Ensure()
    {
        if (!_initialized) Log.Error("game service: used before it was started");
        var s = ServiceStore.Current;
        // The single & is deliberate in effect: all three tables are checked even when an earlier
        // one fails, where && would stop at the first. A call before Initialize is logged but
        // still goes ahead.
        return s.Ensure(PlayerTable, Version, PlayerColumns)
            & s.Ensure(AchievementTable, Version, AchievementColumns)
            & s.Ensure(ScoreTable, Version, ScoreColumns);
    }

    /// <summary>
    /// Joins the board id and the local player into one key, such as "lb_cragrescue_best|local", so
    /// each board has its own row.
    /// </summary>
    string Entry(string leaderboardId) => leaderboardId + "|local";

    /// <summary>
    /// UTC in the round-trip format, which does not depend on the machine's language and sorts by
    /// time as plain text.
    /// </summary>
    static string Now() => DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture);

    static void Post(Action<bool> answer, bool value) => PlatformHost.Current.Post(() => answer(value));
}
