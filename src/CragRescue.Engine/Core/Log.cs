namespace CragRescue.Engine;

public enum LogLevel { Info, Error }

/// <summary>One log for the whole launch: console plus a file in the data folder.
/// Tests and tools that read back what a run reported turn <see cref="Capture"/> on and read <see cref="Captured"/>;
/// the shipped game leaves it off and keeps no lines in memory.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static string? _filePath;
    static long _fileBytes;

    /// <summary>Name of the log file in the data folder.</summary>
    public const string FileName = "game.log";

    /// <summary>How many older logs are kept beside the current one (game.log.1 is the newest of them).</summary>
    public const int KeptFiles = 3;

    /// <summary>Size at which the log moves to game.log.1 and a new one starts, so the folder never holds more
    /// than about (1 + <see cref="KeptFiles"/>) times this much of log.</summary>
    public static long MaxFileBytes { get; set; } = 1024 * 1024;
    static readonly List<(LogLevel Level, string Text)> _captured = new();
    static bool _capture;

    /// <summary>How many lines the capture holds; past it the older half is dropped.</summary>
    public const int CaptureLimit = 20000;

    /// <summary>Whether lines are kept in memory for <see cref="Captured"/> and <see cref="Contains"/>
    /// (off unless a test or tool turns it on; turning it off drops what was kept).</summary>
    public static bool Capture
    {
        get { lock (Gate) return _capture; }
        set
        {
            lock (Gate)
            {
                _capture = value;
                if (!value) _captured.Clear();
            }
        }
    }

    /// <summary>Everything logged since the launch began, oldest first.</summary>
    public static IReadOnlyList<(LogLevel Level, string Text)> Captured
    {
        get { lock (Gate) { RequireCapture(); return _captured.ToArray(); } }
    }

    // Reading an empty capture that was never on would pass every "nothing went wrong" check unseen.
    static void RequireCapture()
    {
        if (!_capture) throw new InvalidOperationException("the log is not being captured: set Log.Capture = true first");
    }

    /// <summary>When false nothing reaches the console (the file and the capture still do).</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static bool Contains(string text, LogLevel? level = null)
    {
        lock (Gate)
        {
            RequireCapture();
            return _captured.Exists(e => (level is null || e.Level == level) && e.Text.Contains(text, StringComparison.Ordinal));
        }
    }

    static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            if (_capture)
            {
                _captured.Add((level, text));
                if (_captured.Count > CaptureLimit) _captured.RemoveRange(0, CaptureLimit / 2);
            }
            string line = level == LogLevel.Error ? "[error] " + text : "[info] " + text;
            if (EchoToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            if (_file is null) return;
            try
            {
                string stamped = DateTime.UtcNow.ToString("HH:mm:ss.fff") + " " + line;
                _file.WriteLine(stamped);
                _fileBytes += System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
                if (_fileBytes >= MaxFileBytes) OpenFile(rotate: true);
            }
            catch (IOException) { _file = null; }
        }
    }

    /// <summary>Starts a new launch's log: clears the capture and opens "game.log" in the data folder.</summary>
    internal static void BeginLaunch(string? dataDir)
    {
        lock (Gate)
        {
            _captured.Clear();
            _file?.Dispose();
            _file = null;
            _filePath = null;
            if (dataDir is null) return;
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("[error] cannot open the log file: " + e.Message);
                return;
            }
            _filePath = Path.Combine(dataDir, FileName);
            OpenFile(rotate: false);
        }
    }

    /// <summary>Opens the log file for appending; a full one (or any, when <paramref name="rotate"/>) first moves
    /// down the line of old logs, the oldest dropping off the end.</summary>
    static void OpenFile(bool rotate)
    {
        _file?.Dispose();
        _file = null;
        if (_filePath is null) return;
        try
        {
            var info = new FileInfo(_filePath);
            if (rotate || (info.Exists && info.Length >= MaxFileBytes))
            {
                for (int i = KeptFiles; i >= 1; i--)
                {
                    string older = $"{_filePath}.{i}";
                    string newer = i == 1 ? _filePath : $"{_filePath}.{i - 1}";
                    if (!File.Exists(newer)) continue;
                    File.Move(newer, older, overwrite: true);
                }
            }
            _file = new StreamWriter(_filePath, append: true) { AutoFlush = true };
            _fileBytes = _file.BaseStream.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder we cannot write to (read-only, full) still plays: the console keeps the log.
            Console.Error.WriteLine("[error] cannot open the log file: " + e.Message);
            _file = null;
        }
    }

    internal static void EndLaunch()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }
}
