using System.Collections;
using CragRescue.Engine;
using CragRescue.Engine.UI;
using CragRescue.Engine.Video;

namespace CragRescue.Game;

/// <summary>
/// Downloads the in-house interstitial videos ahead of time and plays one in the in-house ad panel when the
/// ad manager shows source 5. Lives beside the configuration loader for the whole launch (its object is kept
/// through every scene load), since the ad manager shows the video from whichever scene is running.
/// </summary>
public class VideoController : Behaviour
{
    [PerLaunch] public static VideoController? _instance;
    public RawImage? m_rawImage;
    public VideoPlayer? m_videoPlayer;
    public string VideoClipUrl = "";
    public int version = 10;
    public string? bundle;

    protected override void OnCreate() => _instance ??= this;

    /// <summary>Preloads the current in-house video: its slot becomes the panel's, and its file is fetched if missing.</summary>
    public void LoadGameAd()
    {
        var ads = AdManager.instance;
        Log.Info("VideoController LoadGameAd");
        if (ads is null) return;
        if (GameAdController.Instance is { } panel) panel.CurrentGameAdIndex = ads.GameAdIndex;
        StartRoutine(DownloadGameVideo(GameAdController.Instance?.CurrentGameAdIndex ?? ads.GameAdIndex));
    }

    IEnumerator DownloadGameVideo(int index)
    {
        var ads = AdManager.instance;
        if (ads is null) yield break;
        var name = VideoCache.NameOf(VideoCache.GameKey, index + 1);
        Log.Info($"in-house video {index + 1}: {name}");
        if (name.Length == 0)
        {
            // No document has named this slot's file yet: there is nowhere to write it.
            Log.Info($"in-house video {index + 1} has no file name; not downloaded");
            yield break;
        }
        var path = VideoCache.PathOf(name);
        if (path is null)
        {
            Log.Error($"in-house video {index + 1}: stored file name is not one the game writes; not downloaded");
            yield break;
        }
        if (File.Exists(path))
        {
            Log.Info("---------------------------------- file already exist");
            yield break;
        }
        if (index < 0 || index >= ads.GameAdsVidoLinkList.Count) yield break;
        var download = VideoCache.Download(ads.GameAdsVidoLinkList[index], path);
        yield return new WaitForTask(download);
        if (download.Result is string error) Log.Error("****************** Video download error " + error);
        else Log.Info($"in-house video {index + 1}: {new FileInfo(path).Length} bytes");
    }

    /// <summary>Plays a cached in-house video from its start, once; the panel opens when the first picture is ready.</summary>
    public void Start_VideoClip(string clipPath)
    {
        if (m_videoPlayer is null) return;
        m_videoPlayer.Url = clipPath;
        m_videoPlayer.Stop();
        StartRoutine(PlayVideo(m_videoPlayer, 0, loop: false, onReady: () =>
        {
            GameAdController.Instance?.Open();
            if (m_rawImage is not null) m_rawImage.Video = m_videoPlayer;
        }));
    }

    public void StopVideo() => m_videoPlayer?.Stop();

    /// <summary>Prepares <paramref name="player"/>, then plays it from <paramref name="start"/>. A file that cannot be
    /// played (or a machine without the decoder) ends the routine with a log line and nothing shown.</summary>
    internal static IEnumerator PlayVideo(VideoPlayer player, double start, bool loop, Action onReady)
    {
        Log.Info("play video " + Path.GetFileName(player.Url));
        player.Prepare();
        while (!player.IsPrepared)
        {
            if (!player.IsPreparing)
            {
                Log.Error("video not played: " + (player.LastError ?? "it could not be prepared"));
                yield break;
            }
            yield return null;
        }
        onReady();
        player.Time = start;
        player.IsLooping = loop;
        player.Play();
    }
}
