namespace CragRescue.Engine.Video;

/// <summary>Moves every enabled video player on by the frame's real time, and closes their decoders when the
/// launch ends so no ffmpeg outlives the game.</summary>
public sealed class VideoModule : RuntimeModule
{
    readonly List<VideoPlayer> _players = new();
    VideoPlayer[] _scratch = Array.Empty<VideoPlayer>();

    protected internal override void ComponentEnabled(Component c)
    {
        if (c is VideoPlayer p) _players.Add(p);
    }

    protected internal override void ComponentDisabled(Component c)
    {
        if (c is VideoPlayer p) _players.Remove(p);
    }

    protected internal override void Animate()
    {
        int n = _players.Count;
        if (n == 0) return;
        if (_scratch.Length < n) _scratch = new VideoPlayer[Math.Max(n, _scratch.Length * 2)];
        _players.CopyTo(_scratch);
        for (int i = 0; i < n; i++)
        {
            var p = _scratch[i];
            _scratch[i] = null!;
            if (!p.IsActiveAndEnabled) continue;
            try { p.Tick(Time.UnscaledDeltaTime); }
            catch (Exception e) { GameRuntime.ReportException(p, e); }
        }
    }

    public override void Dispose()
    {
        foreach (var p in _players.ToArray()) p.Release();
        _players.Clear();
        base.Dispose();
    }
}
