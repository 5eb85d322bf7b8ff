using System.Collections;
using System.Globalization;
using System.Xml;
using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Net;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.Rendering;
using CragRescue.Platform.Remote;

namespace CragRescue.Game;

/// <summary>
/// Fetches the two configuration documents at every launch (the common one and the menu-ad one of the game's
/// category) and copies their values into the ad manager and the primary ad adapter. It keeps nothing of its
/// own: a document that does not come, or stops making sense half-way, leaves the values it had not reached
/// as they were, which is always a playable set.
///
/// Both documents are outside input. They are read with DTDs prohibited and nothing resolved from outside,
/// with a size cap; every address in them is resolved against the document's own address (so the folder
/// works wherever it is served) and fetched only over http or https; a video file name becomes a path only
/// as a checked stem inside the data folder.
/// </summary>
public partial class XMLLoadHandler : Behaviour
{
    public const string CommonDocument = "allcomman.xml";

    /// <summary>A configuration document is a few kilobytes; anything near this is not one.</summary>
    public const long MaxDocumentBytes = 256 * 1024;

    /// <summary>Menu-ad and more-games pictures: bytes and pixels.</summary>
    public const long MaxImageBytes = 4L * 1024 * 1024;
    public const int MaxImagePixels = 2048 * 2048;

    public XmlNode? MainNode;
    public XmlNode? MainMenuAdNode;
    public bool IsXmlDataLoaded;
    [PerLaunch] public static XMLLoadHandler? Instance;
    public XmlNode? MoreGamesNode;
    public int NextMGIndex;

    /// <summary>The game's own application identifier: its element in the menu-ad document, and the links
    /// that would advertise the game to itself. A setting of the first scene.</summary>
    public string BundleIdentifier = GameInfo.PackageId;

    // Addresses the documents were fetched from: their relative links are resolved against them.
    Uri? _commonBase;
    Uri? _menuAdBase;

    static AdManager? Ads => AdManager.instance;

    int _inFlight;

    /// <summary>Requests still on their way (documents, pictures, videos): the loader is done at 0.</summary>
    public int PendingRequests => _inFlight;

    // Every fetch of the loader goes through here, so it can tell when it has nothing left to wait for.
    IEnumerable<object?> Await(Task task)
    {
        _inFlight++;
        try { yield return new WaitForTask(task); }
        finally { _inFlight--; }
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        IsXmlDataLoaded = false;
        UseConfiguredFolder();
        StartRoutine(LoadAllCommonXML());
        StartRoutine(LoadMenuAdXML());
    }

    // The launch's remote folder (command line, settings, or the embedded server) replaces the folder of the
    // scene's addresses; each keeps its own file name.
    static void UseConfiguredFolder()
    {
        var ads = Ads;
        if (ads is null || RemoteFolder.Url is null) return;
        ads.AllCommonUrl = RemoteFolder.UrlOf(CommonDocument)!;
        var menuFile = FileNameOf(ads.MenuAdUrl);
        if (menuFile is not null) ads.MenuAdUrl = RemoteFolder.UrlOf(menuFile)!;
    }

    static string? FileNameOf(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        var path = Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.AbsolutePath : url;
        var name = Uri.UnescapeDataString(path[(path.LastIndexOf('/') + 1)..]);
        return name.Length == 0 ? null : name;
    }

    // ---------------------------------------------------------------- fetching

    public IEnumerator LoadAllCommonXML()
    {
        var ads = Ads;
        if (ads is null) yield break;
        XmlDocument? doc = null;
        foreach (var step in Fetch(ads.AllCommonUrl, d => doc = d, Await)) yield return step;
        if (doc is null) yield break;
        _commonBase = BaseOf(ads.AllCommonUrl);
        MainNode = doc.DocumentElement is { Name: "GameData" } root ? root : null;
        ReadAllCommonXmlData();
    }

    public IEnumerator LoadMenuAdXML()
    {
        var ads = Ads;
        if (ads is null) yield break;
        XmlDocument? doc = null;
        foreach (var step in Fetch(ads.MenuAdUrl, d => doc = d, Await)) yield return step;
        if (doc is null) yield break;
        _menuAdBase = BaseOf(ads.MenuAdUrl);
        MainMenuAdNode = doc.DocumentElement is { Name: "games" } root ? root : null;
        ReadMenuAdXmlData();
    }

    // One document: no connection or a failed request ends here without a document; one that does not
    // parse is handed on empty, so its reading stops at the missing root. The request and the parsing run off
    // the main thread (the first of each also pays for loading its code); the routine only waits.
    static IEnumerable<object?> Fetch(string url, Action<XmlDocument> parsed, Func<Task, IEnumerable<object?>> wait)
    {
        if (!Ads!.isWifi_OR_Data_Availble())
        {
            Log.Info("No Internet Connection to get XML data");
            yield break;
        }
        var request = Task.Run(async () =>
        {
            var result = await Http.GetText(url, maxBytes: MaxDocumentBytes).ConfigureAwait(false);
            if (!result.Ok) return (result, (XmlDocument?)null, (string?)null);
            var document = TryParse(result.Text, out var why);
            return (result, document ?? new XmlDocument { XmlResolver = null }, why);
        });
        foreach (var w in wait(request)) yield return w;
        if (!request.IsCompletedSuccessfully)
        {
            Log.Error("---------- error DoSomething " + (request.Exception?.GetBaseException().Message ?? "request cancelled"));
            yield break;
        }
        var (answer, doc, parseError) = request.Result;
        if (!answer.Ok)
        {
            Log.Error("---------- error DoSomething " + answer.Error);
            yield break;
        }
        if (parseError is not null) Log.Error("----------------Error loading :\n" + parseError);
        parsed(doc!);
    }

    /// <summary>Parses a document the safe way: no DTD, nothing fetched from outside, a character cap. A
    /// document that does not parse comes back empty (so its reading stops at its missing root).</summary>
    public static XmlDocument Parse(string text)
    {
        var doc = TryParse(text, out var error);
        if (doc is not null) return doc;
        Log.Error("----------------Error loading :\n" + error);
        return new XmlDocument { XmlResolver = null };
    }

    static XmlDocument? TryParse(string text, out string? error)
    {
        error = null;
        var doc = new XmlDocument { XmlResolver = null };
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxDocumentBytes,
            MaxCharactersFromEntities = 1024,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            doc.Load(reader);
            return doc;
        }
        catch (XmlException e)
        {
            error = e.Message;
            return null;
        }
    }

    static Uri? BaseOf(string url) => Uri.TryCreate(url, UriKind.Absolute, out var u) ? u : null;

    // A link of a document as an absolute address: relative ones are taken from the document's folder.
    // Store links ("market://...") and other absolute forms stay as written; only fetches insist on http(s).
    static string Resolve(Uri? documentUrl, string link)
    {
        link = link.Trim();
        if (link.Length == 0 || documentUrl is null || HasScheme().IsMatch(link)) return link;
        return Uri.TryCreate(documentUrl, link, out var rel) ? rel.AbsoluteUri : link;
    }

    // ---------------------------------------------------------------- reading the common document

    /// <summary>Raised by a reading step that cannot go on; what was written before it stays.</summary>
    sealed class StopReading(string message) : Exception(message);

    public void ReadAllCommonXmlData()
    {
        var ads = Ads;
        if (ads is null) return;
        try
        {
            var root = MainNode ?? throw new StopReading("the common document has no \"GameData\" root");
            ReadCommon(ads, root);
            IsXmlDataLoaded = true;
        }
        catch (StopReading e)
        {
            Log.Error("common configuration read up to a fault: " + e.Message);
        }
    }

    void ReadCommon(AdManager ads, XmlNode root)
    {
        var popUps = Element(root, "PopUpLvls");
        ReplaceWith(ads.RatingPopInLevels, IntList(popUps, "RateInLvls"));
        ReplaceWith(ads.SharingPopInLevels, IntList(popUps, "ShareInLvls"));
        ReplaceWith(ads.Watchvideoupgradelevelcomplete, IntList(popUps, "Unlockupgradevideo"));

        var coins = Element(root, "Coins");
        ads.RateCoins = Int(coins, "RateCoins");
        ads.ShareCoins = Int(coins, "ShareCoins");

        var adapter = AllAdsHandler.instance;
        var fb = OptionalElement(root, "FBAds");
        int fbOn = 0;
        if (fb is not null)
        {
            fbOn = Int(fb, "On");
            if (adapter is not null) adapter.IsFBAdsOn = fbOn;
            if (fbOn == 1)
            {
                var normal = Text(fb, "Normal");
                var rewarded = Text(fb, "Rewarded");
                if (adapter is not null) { adapter.FBInterstitialID = normal; adapter.FBRewardedID = rewarded; }
            }
        }
        else if (adapter is not null) adapter.IsFBAdsOn = 0;
        // The secondary network's code means nothing unless this document switched that network on.
        bool secondaryOn = (adapter?.IsFBAdsOn ?? fbOn) == 1;

        var adType = Element(root, "AdType");
        ReplaceWith(ads.RotationAdsList, IntList(adType, "RotationType").Where(c => c != 4 || secondaryOn));
        ReplaceWith(ads.RotationVideoAdsList, IntList(adType, "RotationRewardType").Where(c => c != 4 || secondaryOn));

        var desc = Element(root, "Desc");
        ads.RateDesc = Text(desc, "RateDesc");
        ads.ShareDesc = Text(desc, "ShareDesc");

        var delays = Element(root, "Addelay");
        ads.LcAdDelay = Decimal(delays, "lcaddelay");
        ads.LfAdDelay = Decimal(delays, "lfaddelay");
        ads.PreLfAdDelay = Decimal(delays, "prelfdelay");
        var upgrade = Decimal(delays, "upldelay");
        ads.LsAdDelay = upgrade;
        ads.UpgradeAdDelay = upgrade;
        ads.AdDelay = Int(delays, "Addelay");
        ads.AdStartdelay = Int(delays, "AdStartdelay");
        // The spacing rule must never hold back the launch's first interstitial.
        ads.LastAdShownTime = -ads.AdDelay;

        ads.ShareUrl = Text(Element(root, "shareLink"), "urlFB");

        var adIn = Element(root, "AdIn");
        WriteSlots(ads.AdInPages, IntList(adIn, "pages"), "pages");
        if (Has(adIn, "MenuAdInPages"))
        {
            WriteSlots(ads.MenuAdInPages, IntList(adIn, "MenuAdInPages"), "MenuAdInPages");
            // No menu ad will be waited for on the menu: open it as soon as the player may go there.
            if (MayOpenMenu() && ads.MenuAdInPages[0] == 0) OpenMenu(ads);
        }
        ads.AdsStartFromSession = Int(adIn, "startFrom");
        if (Has(adIn, "moregames")) ads.IsMoreGamesOn = Int(adIn, "moregames");
        if (Has(adIn, "IsMenuAdOnlyOnce")) ads.IsMenuAdOnlyOnce = Int(adIn, "IsMenuAdOnlyOnce");
        ads.SetInitialAdIndex(true);

        var games = OptionalElement(root, "GamesAds");
        ReadVideos(games, ads.GameAdsVidoLinkList, ads.GameAdsLinkToList, VideoCache.GameKey, mini: false);

        var mini = OptionalElement(root, "MiniGamesAds");
        if (mini is not null && Has(mini, "AdStartdelay")) ads.InternalAdStartdelay = Int(mini, "AdStartdelay");
        else Log.Info("InternalAdDelay not found");
        ads.MiniGameAdsDownloadedIndexList.Clear();
        ReadVideos(mini, ads.MiniGameAdsVidoLinkList, ads.MiniGameAdsLinkToList, VideoCache.MiniKey, mini: true);
    }

    void ReadVideos(XmlNode? element, List<string> videos, List<string> links, string key, bool mini)
    {
        videos.Clear();
        links.Clear();
        if (element is null) return;
        for (int i = 1; i <= 3; i++)
            if (Has(element, "video" + i)) videos.Add(Resolve(_commonBase, Attr(element, "video" + i)!));
        int n = videos.Count;
        for (int i = 1; i <= n; i++)
            if (Has(element, "videoLink" + i)) links.Add(Attr(element, "videoLink" + i)!.Trim());
        for (int i = 1; i <= n; i++)
        {
            var stem = Attr(element, "FileName" + i);
            if (stem is null) continue;
            if (!VideoCache.IsStem(stem))
            {
                Log.Error($"refused video file name '{Printable(stem)}' of {key}{i}: a plain name of letters, digits, '-', '_' and inner dots is expected; the slot is skipped");
                continue;
            }
            RenameSlot(key, i, stem + VideoCache.Suffix);
            if (mini) StartRoutine(DownloadVideo(i - 1));
        }
    }

    // A slot's file follows its configured name: a new name drops the old file, and on the very first run a
    // file that merely happens to carry the name is not trusted to be the one the document means.
    static void RenameSlot(string key, int slot, string newName)
    {
        var oldName = Preferences.GetString(key + slot, "");
        Preferences.SetString(key + slot, newName);
        if (oldName.Length > 0 && oldName != newName)
        {
            var oldPath = VideoCache.PathOf(oldName);
            if (oldPath is not null && File.Exists(oldPath))
            {
                Log.Info("*********************************** delete file");
                TryDelete(oldPath);
            }
        }
        if (oldName.Length == 0 && VideoCache.PathOf(newName) is { } fresh && File.Exists(fresh)) TryDelete(fresh);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"could not delete {Path.GetFileName(path)}: {e.Message}"); }
    }

    static void WriteSlots(int[] slots, List<int> values, string name)
    {
        for (int k = 0; k < values.Count && k < slots.Length; k++) slots[k] = values[k];
        if (values.Count > slots.Length) throw new StopReading($"\"{name}\" has {values.Count} entries, at most {slots.Length} are used");
    }

    bool MayOpenMenu() => !WelcomePageShowing() && Preferences.GetString("IsGotWelcomeGift", "false") == "true";

    static bool WelcomePageShowing() => AdPages.IsWelcomeShowing();

    void OpenMenu(AdManager ads)
    {
        if (ads.SceneObject.ActiveInHierarchy) ads.StartRoutine(ads.OpenMenuScene(0f, true));
    }

    // ---------------------------------------------------------------- reading the menu-ad document

    public void ReadMenuAdXmlData()
    {
        var ads = Ads;
        if (ads is null) return;
        ads.MenuAdImgLink.Clear();
        ads.MenuAdLinkTo.Clear();
        ads.MenuAdTextures.Clear();
        try
        {
            var root = MainMenuAdNode ?? throw new StopReading("the menu-ad document has no \"games\" root");
            ReadMenuAds(ads, root);
        }
        catch (StopReading e)
        {
            Log.Error("menu-ad configuration read up to a fault: " + e.Message);
        }
    }

    void ReadMenuAds(AdManager ads, XmlNode root)
    {
        var own = OptionalElement(root, BundleIdentifier);
        XmlNode link;
        if (own is null)
        {
            Log.Info("bundle identifier node not found");
            link = Element(root, "common");
        }
        else
        {
            link = own;
            var linkTo = Text(own, "linkto");
            var image = Text(own, "mimg");
            if (!IsFoundInList(linkTo))
            {
                ads.MenuAdImgLink.Add(Resolve(_menuAdBase, image));
                ads.MenuAdLinkTo.Add(linkTo);
            }
        }

        var orientation = ads.Game_Resolution == AdManager.GameResolution.LandScape ? OptionalElement(root, "LandScape")
            : ads.Game_Resolution == AdManager.GameResolution.Portrait ? OptionalElement(root, "Portrait") : null;
        if (orientation is null) throw new StopReading($"no element for the {ads.Game_Resolution} orientation");
        for (int i = 1; i <= 9; i++)
        {
            if (!Has(orientation, "mimg" + i)) continue;
            var linkTo = Text(orientation, "linkto" + i);
            if (IsFoundInList(linkTo)) continue;
            ads.MenuAdImgLink.Add(Resolve(_menuAdBase, Attr(orientation, "mimg" + i)!));
            ads.MenuAdLinkTo.Add(linkTo);
        }

        ads.MgLink = Resolve(_menuAdBase, Text(link, "MgLink"));
        ads.ExitLink = Resolve(_menuAdBase, Text(link, "exitLink"));

        var more = OptionalElement(root, "moregames");
        if (more is not null)
        {
            MoreGamesNode = more;
            ads.MgImgLinkList.Clear();
            for (int i = 1; i <= 10; i++)
                if (Has(more, "mgImgLink" + i)) ads.MgImgLinkList.Add(Resolve(_menuAdBase, Attr(more, "mgImgLink" + i)!));
            ads.MgLinkToList.Clear();
            for (int i = 1; i <= ads.MgImgLinkList.Count; i++)
                if (Has(more, "mgLinkto" + i)) ads.MgLinkToList.Add(Attr(more, "mgLinkto" + i)!.Trim());
            // The game never advertises itself.
            for (int i = ads.MgLinkToList.Count - 1; i >= 0; i--)
            {
                if (!ads.MgLinkToList[i].Contains(BundleIdentifier, StringComparison.Ordinal)) continue;
                ads.MgLinkToList.RemoveAt(i);
                if (i < ads.MgImgLinkList.Count) ads.MgImgLinkList.RemoveAt(i);
            }
            ads.MgImgList.Clear();
            // One empty slot per picture until it arrives (the lists hold no value for "not yet" but null).
            foreach (var _ in ads.MgImgLinkList) ads.MgImgList.Add(null!);
            NextMGIndex = 0;
            if (ads.MgImgLinkList.Count > 0) StartRoutine(DownloadImg(ads.MgImgLinkList[0], 0));
        }

        AdPages.LoadDummyUrls();

        foreach (var _ in ads.MenuAdImgLink) ads.MenuAdTextures.Add(null!);
        if (ads.MenuAdImgLink.Count > 0 && ads.MenuAdImgLink[0] != "") StartRoutine(LoadMenuAd(0));
    }

    /// <summary>True when a menu-ad link would advertise the game itself, or repeats a link already taken
    /// (contained in one of them).</summary>
    public bool IsFoundInList(string Url)
    {
        if (Url.Contains(BundleIdentifier, StringComparison.Ordinal))
        {
            Log.Info("----------found same identifier");
            return true;
        }
        var ads = Ads;
        return ads is not null && ads.MenuAdLinkTo.Any(l => l.Contains(Url, StringComparison.Ordinal));
    }

    /// <summary>An earlier more-games slot with the same picture address whose picture has arrived, or -1.</summary>
    public int IsFoundMGLink(int Index)
    {
        var ads = Ads;
        if (ads is null) return -1;
        try
        {
            var url = ads.MgImgLinkList[Index];
            for (int i = 0; i < ads.MgImgLinkList.Count; i++)
                if (i != Index && ads.MgImgLinkList[i] == url && ads.MgImgList[i] is not null) return i;
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Error("XMLLoadHandler IsFoundMGLink error =" + e.Message);
        }
        return -1;
    }

    // ---------------------------------------------------------------- pictures and videos

    public IEnumerator LoadMenuAd(int Index)
    {
        var ads = Ads;
        if (ads is null || Index < 0 || Index >= ads.MenuAdImgLink.Count) yield break;
        var url = ads.MenuAdImgLink[Index];
        var request = Task.Run(() => Http.GetTexture(url, maxBytes: MaxImageBytes));
        foreach (var w in Await(request)) yield return w;
        var texture = Picture(request, "menuAd" + Index, out var error);
        if (texture is null)
        {
            Log.Error("menuAd not loaded=" + error);
            yield break;
        }
        if (Index >= ads.MenuAdTextures.Count) yield break;
        ads.MenuAdTextures[Index] = texture;
        if (Index != 0) yield break;

        AdPages.ShowMenuAdImage(texture);
        ads.SetCurrentMenuAdIndex();
        if (MayOpenMenu() && ads.MenuAdInPages[0] == 1) OpenMenu(ads);
        for (int k = 1; k < ads.MenuAdImgLink.Count; k++) StartRoutine(LoadMenuAd(k));
    }

    public IEnumerator DownloadImg(string url, int Index)
    {
        var ads = Ads;
        if (ads is null) yield break;
        int reuse = IsFoundMGLink(Index);
        if (reuse != -1)
        {
            try
            {
                NextMGIndex = Index + 1;
                ads.MgImgList[Index] = ads.MgImgList[reuse];
            }
            catch (ArgumentOutOfRangeException e)
            {
                Log.Error("XMLLoadHandler DownloadImg error 222=" + e.Message);
                yield break;
            }
        }
        else
        {
            NextMGIndex = Index + 1;
            var request = Task.Run(() => Http.GetTexture(url, maxBytes: MaxImageBytes));
            foreach (var w in Await(request)) yield return w;
            var texture = Picture(request, "moregames" + Index, out var error);
            if (texture is null)
            {
                // The slot stays empty; the list is still built once the last picture has had its turn.
                Log.Error("XMLLoadHandler DownloadImg error 1111=" + error);
                BuildMoreGamesList(ads);
                yield break;
            }
            if (Index < ads.MgImgList.Count)
                ads.MgImgList[Index] = Sprite.Create(texture, new RectF(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0, 0));
        }
        if (NextMGIndex < ads.MgLinkToList.Count && NextMGIndex < ads.MgImgLinkList.Count)
            StartRoutine(DownloadImg(ads.MgImgLinkList[NextMGIndex], NextMGIndex));
        BuildMoreGamesList(ads);
    }

    void BuildMoreGamesList(AdManager ads)
    {
        try
        {
            if (!AdPages.IsMoreGamesListCreated() && NextMGIndex >= ads.MgImgList.Count) AdPages.CreateMoreGamesList(ads.MgImgList.Count);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Log.Error("XMLLoadHandler DownloadImg error 333=" + e.Message);
        }
    }

    // A request that broke instead of answering (a malformed redirect, say) is a failed request like any other.
    static string? ErrorOf(Task<HttpResult> request)
        => !request.IsCompletedSuccessfully ? request.Exception?.GetBaseException().Message ?? "request cancelled" : request.Result.Error;

    static Texture2D? Picture(Task<HttpResult> request, string name, out string? error)
    {
        error = ErrorOf(request);
        if (error is not null) return null;
        var result = request.Result;
        if (result.Texture is null) { error = "no picture"; return null; }
        if ((long)result.Texture.Width * result.Texture.Height > MaxImagePixels)
        {
            error = $"picture of {result.Texture.Width}x{result.Texture.Height} is larger than the game shows";
            return null;
        }
        return Texture2D.FromDownload(result.Texture, name);
    }

    public IEnumerator DownloadVideo(int MiniGameAdIndex)
    {
        var ads = Ads;
        if (ads is null) yield break;
        int slot = MiniGameAdIndex + 1;
        var name = VideoCache.NameOf(VideoCache.MiniKey, slot);
        if (name.Length == 0)
        {
            // Nothing names the file yet, so there is nowhere to put it.
            Log.Info($"mini video {slot} has no file name; not downloaded");
            yield break;
        }
        var path = VideoCache.PathOf(name);
        if (path is null)
        {
            Log.Error($"mini video {slot}: stored file name '{Printable(name)}' is not one the game writes; not downloaded");
            yield break;
        }
        if (File.Exists(path))
        {
            Log.Info("---------------------------------- file already exist");
            ads.MiniGameAdsDownloadedIndexList.Add(MiniGameAdIndex);
            yield break;
        }
        if (MiniGameAdIndex >= ads.MiniGameAdsVidoLinkList.Count) yield break;
        var download = VideoCache.Download(ads.MiniGameAdsVidoLinkList[MiniGameAdIndex], path);
        foreach (var w in Await(download)) yield return w;
        if (download.Result is string error)
        {
            Log.Error("****************** Video download error " + error);
            yield break;
        }
        ads.MiniGameAdsDownloadedIndexList.Add(MiniGameAdIndex);
    }

    /// <summary>Sets the in-house video slot to the ad manager's current one and fetches its file if missing.
    /// Nothing in the game calls it; the ad manager preloads through the video controller.</summary>
    public void LoadGameAd()
    {
        var ads = Ads;
        if (ads is null) return;
        if (GameAdController.Instance is { } panel) panel.CurrentGameAdIndex = ads.GameAdIndex;
        StartRoutine(DownloadVideo(0));
    }

    // ---------------------------------------------------------------- values

    static XmlNode Element(XmlNode parent, string name)
        => OptionalElement(parent, name) ?? throw new StopReading($"element \"{name}\" is missing");

    static XmlNode? OptionalElement(XmlNode parent, string name)
    {
        foreach (XmlNode c in parent.ChildNodes)
            if (c.NodeType == XmlNodeType.Element && c.Name == name) return c;
        return null;
    }

    static string? Attr(XmlNode e, string name) => e.Attributes?[name]?.Value;

    static bool Has(XmlNode e, string name) => Attr(e, name) is not null;

    static string Text(XmlNode e, string name)
        => Attr(e, name) ?? throw new StopReading($"\"{e.Name}\" has no \"{name}\"");

    static int Int(XmlNode e, string name)
    {
        var s = Text(e, name);
        return ParseInt(s) ?? throw new StopReading($"\"{e.Name}\" {name}=\"{Printable(s)}\" is not an integer");
    }

    static float Decimal(XmlNode e, string name)
    {
        var s = Text(e, name);
        return float.TryParse(s.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new StopReading($"\"{e.Name}\" {name}=\"{Printable(s)}\" is not a number");
    }

    static List<int> IntList(XmlNode e, string name)
    {
        var s = Text(e, name);
        var list = new List<int>();
        foreach (var part in s.Split('_'))
            list.Add(ParseInt(part) ?? throw new StopReading($"\"{e.Name}\" {name}=\"{Printable(s)}\" is not a list of integers joined by '_'"));
        return list;
    }

    static int? ParseInt(string s)
        => int.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var v) ? v : null;

    static void ReplaceWith(List<int> list, IEnumerable<int> values)
    {
        list.Clear();
        list.AddRange(values);
    }

    [System.Text.RegularExpressions.GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]*:")]
    private static partial System.Text.RegularExpressions.Regex HasScheme();

    static string Printable(string s)
    {
        var t = new string(s.Take(80).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return s.Length > 80 ? t + "..." : t;
    }
}
