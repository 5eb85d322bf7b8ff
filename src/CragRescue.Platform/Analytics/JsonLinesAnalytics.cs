using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using CragRescue.Engine;
using CragRescue.Engine.Device;

namespace CragRescue.Platform.Analytics;

/// <summary>
/// Analytics on the desktop: every event becomes one JSON line (time, name, parameters, user) appended to
/// a file in the data folder and flushed. The game's frame only hands the event over; a writer of the
/// service's own does the formatting and the disk work, so a burst of events, a slow disk, a full disk or
/// a file that cannot be written never holds a frame. Events that cannot be written wait (up to
/// <see cref="AnalyticsSettings.MaxPending"/>) and go out once the file can be written again; the failure
/// is logged once per streak, not once per event.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IDisposable
{
    readonly record struct Event(DateTime Time, string Name, (string Name, string Value)[] Parameters, string? User);

    readonly AnalyticsSettings _settings;
    readonly Channel<Event[]> _queue = Channel.CreateUnbounded<Event[]>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = false });
    // The frame's events, handed to the writer in one piece once a frame: an event costs the frame a list entry.
    List<Event> _batch = new();
    readonly Task _writer;
    readonly string? _path;
    readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    long _accepted, _written;
    bool _collecting = true;
    string? _user;

    public JsonLinesAnalytics(AnalyticsSettings settings)
    {
        _settings = settings;
        _path = Application.DataFile(settings.FileName);
        if (_path is null) Log.Error($"analytics: '{settings.FileName}' is not a plain file name; events are not kept");
        _writer = Task.Run(WriteLoop);
        PlatformHost.Current.EveryFrame(HandOver);
        PlatformHost.AtLaunchEnd(Dispose);
    }

    /// <summary>The events file, or null when events are not kept.</summary>
    public string? FilePath => _path;
    public bool Collecting => _collecting;
    public string? UserId => _user;
    public IReadOnlyDictionary<string, string> UserProperties => _userProperties;

    public void CheckAndFixDependencies(Action<DependencyStatus> answer)
    {
        var status = _settings.Dependencies;
        PlatformHost.Current.Post(() => answer(status));
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collecting = enabled;

    public void SetUserProperty(string name, string value) => _userProperties[name ?? ""] = value ?? "";

    public void SetUserId(string id) => _user = id;

    public void LogEvent(string name, params (string Name, string Value)[] parameters)
    {
        if (!_collecting || _path is null) return;
        Interlocked.Increment(ref _accepted);
        _batch.Add(new Event(DateTime.UtcNow, name ?? "", parameters ?? Array.Empty<(string, string)>(), _user));
    }

    /// <summary>Hands the events of the frame to the writer (main thread).</summary>
    void HandOver()
    {
        if (_batch.Count == 0) return;
        var events = _batch.ToArray();
        _batch = new List<Event>(Math.Min(events.Length, 4096));
        _queue.Writer.TryWrite(events);
    }

    /// <summary>Waits until every event handed over so far is on disk (or <paramref name="timeout"/> passes); for tests and the end of a launch.</summary>
    public bool WaitWritten(TimeSpan timeout)
    {
        HandOver();
        var until = DateTime.UtcNow + timeout;
        while (Interlocked.Read(ref _written) < Interlocked.Read(ref _accepted))
        {
            if (DateTime.UtcNow > until || _writer.IsCompleted) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    public void Dispose()
    {
        HandOver();
        if (!_queue.Writer.TryComplete()) return;
        // The last events of a launch are worth a moment at the very end, never more.
        _writer.Wait(TimeSpan.FromSeconds(2));
    }

    async Task WriteLoop()
    {
        // Events wait as they came (not as text) and are formatted straight into one reused buffer when the
        // file takes them: the writer makes next to no garbage, so it adds nothing to the game's collections.
        var pending = new List<Event>();
        var buffer = new ArrayBufferWriter<byte>(64 * 1024);
        using var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true });
        FileStream? file = null;
        bool failing = false;
        bool checkedEnd = false;
        bool brokenEnd = false;
        DateTime retryAt = DateTime.MinValue;
        long dropped = 0;
        var reader = _queue.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var batch)) pending.AddRange(batch); // an empty batch only wakes the loop
                if (pending.Count > _settings.MaxPending)
                {
                    int over = pending.Count - _settings.MaxPending;
                    pending.RemoveRange(0, over);
                    dropped += over;
                    Interlocked.Add(ref _written, over);
                }
                if (_path is null) { Interlocked.Add(ref _written, pending.Count); pending.Clear(); continue; }
                if (pending.Count == 0 || DateTime.UtcNow < retryAt) continue;
                try
                {
                    if (file is null)
                    {
                        file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
                        if (!checkedEnd) { checkedEnd = true; brokenEnd = EndsInBrokenLine(_path); }
                    }
                    buffer.Clear();
                    if (brokenEnd) buffer.Write("\n"u8);
                    foreach (var e in pending)
                    {
                        json.Reset(buffer);
                        Line(json, e);
                        json.Flush();
                        buffer.Write("\n"u8);
                    }
                    file.Write(buffer.WrittenSpan);
                    file.Flush();
                    brokenEnd = false;
                    Interlocked.Add(ref _written, pending.Count);
                    pending.Clear();
                    if (failing)
                    {
                        failing = false;
                        Log.Info($"analytics: writing events to {_path} again{(dropped > 0 ? $" ({dropped} events were dropped meanwhile)" : "")}");
                        dropped = 0;
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    try { file?.Dispose(); } catch (IOException) { }
                    file = null;
                    if (!failing)
                    {
                        failing = true;
                        Log.Error($"analytics: cannot write the events file {_path} ({ex.Message}); events wait and are written when it can be");
                    }
                    retryAt = DateTime.UtcNow.AddSeconds(_settings.RetrySeconds);
                    // Try again a little later even if no new event comes to wake the loop.
                    _ = Task.Delay(TimeSpan.FromSeconds(_settings.RetrySeconds)).ContinueWith(_ => _queue.Writer.TryWrite(Array.Empty<Event>()), TaskScheduler.Default);
                }
            }
        }
        finally
        {
            try { file?.Dispose(); } catch (IOException) { }
            if (pending.Count > 0) Log.Error($"analytics: {pending.Count} events could not be written before the game closed");
        }
    }

    /// <summary>A file whose last line was cut short (a crash, a full disk) is kept as it is; new events
    /// start on a line of their own so every line written from now on reads back.</summary>
    bool EndsInBrokenLine(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (f.Length == 0) return false;
            f.Seek(-1, SeekOrigin.End);
            if (f.ReadByte() == '\n') return false;
            Log.Error($"analytics: the events file {path} ends in a damaged line; it is kept and new events start on a fresh line");
            return true;
        }
        catch (IOException) { return false; }
    }

    static void Line(Utf8JsonWriter w, in Event e)
    {
        w.WriteStartObject();
        w.WriteString("time", e.Time);
        w.WriteString("name", e.Name);
        w.WriteStartObject("params");
        foreach (var (n, v) in e.Parameters) w.WriteString(n ?? "", v ?? "");
        w.WriteEndObject();
        if (e.User is not null) w.WriteString("user", e.User);
        w.WriteEndObject();
    }

    /// <summary>Reads an events file back: the events of every line that is one, and how many lines were not.</summary>
    public static (List<(string Name, Dictionary<string, string> Params)> Events, int Broken) Read(string path)
    {
        var events = new List<(string, Dictionary<string, string>)>();
        int broken = 0;
        foreach (var line in File.ReadLines(path))
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                var p = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var prop in root.GetProperty("params").EnumerateObject()) p[prop.Name] = prop.Value.GetString() ?? "";
                events.Add((root.GetProperty("name").GetString() ?? "", p));
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException) { broken++; }
        }
        return (events, broken);
    }
}
