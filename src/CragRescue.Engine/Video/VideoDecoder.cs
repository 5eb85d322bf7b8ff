using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using CragRescue.Engine.Audio;

namespace CragRescue.Engine.Video;

/// <summary>
/// One ffmpeg process turning a file into raw RGBA frames from a start time, read by a thread of its own
/// into a short queue; the main thread takes frames as the playback clock reaches them. The queue is
/// bounded, so a paused player costs a few frames of memory and a stalled ffmpeg, not the whole film.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    const int QueueFrames = 6;

    readonly Process _process;
    readonly Thread _reader;
    readonly BlockingCollection<(long Index, byte[] Pixels)> _frames = new(QueueFrames);
    readonly ConcurrentBag<byte[]> _free = new();
    readonly CancellationTokenSource _stop = new();
    readonly int _frameBytes;
    volatile bool _ended;

    VideoDecoder(Process process, int frameBytes, long firstIndex)
    {
        _process = process;
        _frameBytes = frameBytes;
        FirstIndex = firstIndex;
        _reader = new Thread(() => Read(firstIndex)) { IsBackground = true, Name = "video decoder" };
        _reader.Start();
    }

    public long FirstIndex { get; }

    /// <summary>ffmpeg has delivered its last frame (the queue may still hold some).</summary>
    public bool Ended => _ended;

    public static VideoDecoder? Start(string path, VideoInfo info, double startSeconds, out string? error, out bool toolMissing)
    {
        var args = new List<string> { "-nostdin", "-v", "error", "-protocol_whitelist", "file" };
        if (startSeconds > 0) { args.Add("-ss"); args.Add(startSeconds.ToString("0.###", CultureInfo.InvariantCulture)); }
        args.AddRange(new[]
        {
            "-f", "mov", "-i", path, "-an", "-fps_mode", "cfr", "-r", info.FrameRate.ToString("0.######", CultureInfo.InvariantCulture),
            "-f", "rawvideo", "-pix_fmt", "rgba", "-",
        });
        var p = VideoTools.Start(VideoTools.Ffmpeg, args, out error, readStdErr: false);
        toolMissing = p is null;
        if (p is null) return null;
        return new VideoDecoder(p, info.Width * info.Height * 4, (long)Math.Round(startSeconds * info.FrameRate));
    }

    void Read(long index)
    {
        var stream = _process.StandardOutput.BaseStream;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                if (!_free.TryTake(out var buf)) buf = new byte[_frameBytes];
                try { stream.ReadExactly(buf, 0, _frameBytes); }
                catch (EndOfStreamException) { break; }
                _frames.Add((index++, buf), _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException) { }
        finally
        {
            _ended = true;
            try { _frames.CompleteAdding(); } catch (ObjectDisposedException) { }
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for a first frame to be decoded.</summary>
    public bool WaitFirstFrame(TimeSpan timeout, CancellationToken cancel)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until && !cancel.IsCancellationRequested)
        {
            if (_frames.Count > 0) return true;
            if (_ended) return _frames.Count > 0;
            Thread.Sleep(2);
        }
        return _frames.Count > 0;
    }

    (long Index, byte[] Pixels)? _next; // taken from the queue, not yet due

    /// <summary>The newest frame whose index is at most <paramref name="upTo"/>, dropping older ones; the caller hands
    /// the previous frame's buffer back with <see cref="Recycle"/>. With a <paramref name="wait"/>, it waits that long
    /// for frame <paramref name="upTo"/> itself, so a headless run sees the same pictures however busy the machine is.</summary>
    public (long Index, byte[] Pixels)? Take(long upTo, TimeSpan wait = default)
    {
        (long Index, byte[] Pixels)? newest = null;
        var until = DateTime.UtcNow + wait;
        while (true)
        {
            if (_next is null)
            {
                var left = until - DateTime.UtcNow;
                bool reached = newest is { } n && n.Index >= upTo;
                if (reached || left <= TimeSpan.Zero || _ended)
                {
                    if (!_frames.TryTake(out var f)) break;
                    _next = f;
                }
                else
                {
                    try
                    {
                        if (!_frames.TryTake(out var f, left)) break;
                        _next = f;
                    }
                    catch (ObjectDisposedException) { break; }
                }
            }
            if (_next.Value.Index > upTo) break;
            if (newest is { } old) Recycle(old.Pixels);
            newest = _next;
            _next = null;
        }
        return newest;
    }

    /// <summary>No frame is waiting and none will come.</summary>
    public bool Drained => _ended && _frames.Count == 0 && _next is null;

    public void Recycle(byte[] buffer)
    {
        if (buffer.Length == _frameBytes && _free.Count < QueueFrames) _free.Add(buffer);
    }

    /// <summary>The whole sound track as a stereo clip at the mixer's rate, or null when it is missing or too long.</summary>
    public static AudioClip? DecodeAudio(string path, VideoInfo info, CancellationToken cancel)
    {
        const int rate = AudioMixer.DefaultRate;
        // Three minutes of stereo floats is 69 MB; longer films play without sound rather than eat memory.
        if (!info.HasAudio || info.Duration > 180) return null;
        var p = VideoTools.Start(VideoTools.Ffmpeg, new[]
        {
            "-nostdin", "-v", "error", "-protocol_whitelist", "file", "-f", "mov", "-i", path,
            "-vn", "-ac", "2", "-ar", rate.ToString(CultureInfo.InvariantCulture), "-f", "f32le", "-",
        }, out _, readStdErr: false);
        if (p is null) return null;
        try
        {
            using var ms = new MemoryStream();
            var task = p.StandardOutput.BaseStream.CopyToAsync(ms, cancel);
            if (!task.Wait(TimeSpan.FromSeconds(30), cancel)) return null;
            var bytes = ms.GetBuffer().AsSpan(0, (int)ms.Length);
            int floats = bytes.Length / 8 * 2;
            if (floats == 0) return null;
            var samples = new float[floats];
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes[..(floats * 4)]).CopyTo(samples);
            for (int i = 0; i < samples.Length; i++) samples[i] = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            return new AudioClip(Path.GetFileName(path), samples, 2, rate);
        }
        catch (Exception e) when (e is AggregateException or IOException or OperationCanceledException) { return null; }
        finally { VideoTools.Kill(p); }
    }

    public void Dispose()
    {
        _stop.Cancel();
        VideoTools.Kill(_process);
        _reader.Join(1000);
        _frames.Dispose();
        _stop.Dispose();
    }
}
