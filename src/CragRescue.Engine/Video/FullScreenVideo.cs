namespace CragRescue.Engine.Video;

/// <summary>
/// A film over the whole screen (the splash): black around it, its shape kept, no controls. It lives on an
/// object of its own that survives scene loads and goes away when the film ends or cannot be played.
/// </summary>
public static class FullScreenVideo
{
    [PerLaunch] static VideoPlayer? _current;

    /// <summary>The full-screen film showing now, if any.</summary>
    public static VideoPlayer? Current => _current is { IsDestroyed: false } p ? p : null;

    public static bool IsShowing => Current is not null;

    public static VideoPlayer Play(string url, bool loop = false)
    {
        if (Current is { } old) SceneObject.Destroy(old.SceneObject);
        var o = new SceneObject("FullScreenVideo");
        SceneObject.DontDestroyOnLoad(o);
        var p = o.AddComponent<VideoPlayer>();
        p.FullScreen = true;
        p.IsLooping = loop;
        p.Url = url;
        p.LoopPointReached += v => { if (!v.IsLooping) Close(v); };
        p.ErrorReceived += (v, _) => Close(v);
        _current = p;
        p.Play();
        return p;
    }

    static void Close(VideoPlayer p)
    {
        p.Stop();
        SceneObject.Destroy(p.SceneObject);
        if (ReferenceEquals(_current, p)) _current = null;
    }
}
