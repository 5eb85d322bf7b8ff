/*
 * Each enabling runs Open, which picks a position in the ad manager's list of downloaded videos,
 * turns it into a file path through VideoCache and starts two routines: one prepares and plays the
 * video, the other sets its volume once it plays. MiniGameAdIndexToShow links the two halves: Open
 * sets it, and the click handler reads it to find the matching link. The stored preference already
 * holds the position for the next opening.
 */
using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;
using CragRescue.Engine.Video;

namespace CragRescue.Game;

/// <summary>
/// A small looping video button on a page, showing the downloaded mini videos in turn, one per opening and
/// on across launches ("MiniGameAdIndex"); tapping it opens that video's link. It hides itself while there
/// is nothing to show, and in the first launch's first minutes.
/// </summary>
public class MiniVideoAdController : Behaviour
{
    public const string IndexKey = "MiniGameAdIndex";

    [PerLaunch] public static MiniVideoAdController? _instance;
    public RawImage? m_rawImage;
    public VideoPlayer? m_videoPlayer;
    public int MiniGameAdIndexToShow;
    public SceneObject? BgImge;
    public float volumme = 0.8f;

    bool _clickAdded;

    protected override void OnCreate() => _instance ??= this;

    protected override void OnEnable() => Open();

    public void Open()
    {
        var ads = AdManager.instance;
        // The delay applies only in session 1; from session 2 on the video may show at once.
        if (ads is null || (ads.SessionCount == 1 && Time.GameTime < ads.InternalAdStartdelay))
        {
            Hide();
            return;
        }
        try
        {
            var ready = ads.MiniGameAdsDownloadedIndexList;
            if (ready.Count == 0)
            {
                Hide();
                return;
            }
            MiniGameAdIndexToShow = Preferences.GetInt(IndexKey, 0);
            // The stored value can equal the count, so the wrap happens here: with two videos
            // ready, a stored 2 becomes 0.
            if (MiniGameAdIndexToShow >= ready.Count || MiniGameAdIndexToShow < 0) MiniGameAdIndexToShow = 0;
            // The list holds slots from 0 while file keys count from 1: an entry of 2 reads the
            // name under "MiniGameVideoFileName_3".
            var slot = ready[MiniGameAdIndexToShow] + 1;
            var path = VideoCache.SlotPath(VideoCache.MiniKey, slot);
            Log.Info($"mini video {path} at position {MiniGameAdIndexToShow}");
            if (path is not null && File.Exists(path) && m_videoPlayer is not null)
            {
                PlayMini(m_videoPlayer, path);
                Preferences.SetInt(IndexKey, MiniGameAdIndexToShow + 1);
            }
            else SceneObject.SetActive(false);
            PromoButton.ClickOnce(this, Advertisementgamesbuttonclicked, ref _clickAdded);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException)
        {
            Log.Error("--------- Internal Advertisement Got Error =" + e.Message);
        }
    }

    void PlayMini(VideoPlayer player, string path)
    {
        player.Url = path;
        player.Stop();
        if (Preferences.GetFloat("Music", 0.8f) == 0f) volumme = 0f;
        // The picture is attached only once the player is prepared, so a video that fails to
        // prepare never reaches the image.
        StartRoutine(VideoController.PlayVideo(player, 0, loop: true, onReady: () =>
        {
            if (m_rawImage is not null) m_rawImage.Video = player;
        }));
        StartRoutine(SetVolumeWhenPlaying(player));
    }

    System.Collections.IEnumerator SetVolumeWhenPlaying(VideoPlayer player)
    {
        while (!player.IsPlaying) yield return null;
        player.SetDirectAudioVolume(0, volumme);
    }

    void Hide()
    {
        BgImge?.SetActive(false);
        SceneObject.SetActive(false);
    }

    public void Advertisementgamesbuttonclicked()
    {
        var ads = AdManager.instance;
        Log.Info("mini video clicked");
        if (ads is null) return;
        var ready = ads.MiniGameAdsDownloadedIndexList;
        if (MiniGameAdIndexToShow < 0 || MiniGameAdIndexToShow >= ready.Count) return;
        // No 1 is added here, unlike for the file name, because the link list is indexed from 0.
        int slot = ready[MiniGameAdIndexToShow];
        if (slot >= 0 && slot < ads.MiniGameAdsLinkToList.Count) Application.OpenURL(ads.MiniGameAdsLinkToList[slot]);
    }
}
