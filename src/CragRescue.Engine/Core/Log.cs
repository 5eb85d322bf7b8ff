namespace CragRescue.Engine;

public enum LogLevel { Info, Error }

/// <summary>One log for the whole launch: console plus a file in the data folder.
/// Tests and tools that read back what a run reported turn <see cref="Capture"/> on and read <see cref="Captured"/>;
/// the shipped game leaves it off and keeps no lines in memory.
/// While a launch runs, ordinary lines are gathered and written out once at the end of each frame
/// (<see cref="Flush"/>): a burst of a thousand lines then costs one write, not a thousand. An error is written
/// at once, with everything before it, so the last words before a crash are always on disk.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static readonly System.Text.StringBuilder _console = new();
    static bool _buffering;
    static bool _exitHooked;

    /// <summary>Console text held back past this many characters is written out without waiting for the frame.</summary>
    const int ConsoleBufferLimit = 64 * 1024;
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
            string prefix = level == LogLevel.Error ? "[error] " : "[info] ";
            if (EchoToConsole)
            {
                if (level == LogLevel.Error)
                {
                    FlushConsole();
                    Console.Error.WriteLine(prefix + text);
                }
                else if (_buffering)
                {
                    _console.Append(prefix).Append(text).Append('\n');
                    if (_console.Length > ConsoleBufferLimit) FlushConsole();
                }
                else Console.WriteLine(prefix + text);
            }
            if (_file is null) return;
            try
            {
                // The line goes out in pieces, stamped with a time text made once a millisecond: a burst of lines
                // builds no strings of its own.
                string stamp = Stamp();
                _file.Write(stamp);
                _file.Write(' ');
                _file.Write(prefix);
                _file.WriteLine(text);
                _fileBytes += stamp.Length + 1 + prefix.Length + System.Text.Encoding.UTF8.GetByteCount(text) + 1;
                if (_fileBytes >= MaxFileBytes) OpenFile(rotate: true);
                else if (level == LogLevel.Error || !_buffering) _file.Flush();
            }
            catch (IOException) { DropFile(); }
        }
    }

    static string _stamp = "";
    static long _stampMillisecond = -1;

    static string Stamp()
    {
        var now = DateTime.UtcNow;
        long ms = now.Ticks / TimeSpan.TicksPerMillisecond;
        if (ms != _stampMillisecond)
        {
            _stampMillisecond = ms;
            _stamp = now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        }
        return _stamp;
    }

    /// <summary>Writes out what the frame logged; the runtime calls it at the end of every frame.</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            FlushConsole();
            try { _file?.Flush(); }
            catch (IOException) { DropFile(); }
        }
    }

    static void FlushConsole()
    {
        if (_console.Length == 0) return;
        Console.Out.Write(_console);
        Console.Out.Flush();
        _console.Clear();
    }

    // A disk that fills up mid-launch leaves the console and the capture going.
    static void DropFile()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (IOException) { }
    }

    /// <summary>Starts a new launch's log: clears the capture and opens "game.log" in the data folder.</summary>
    internal static void BeginLaunch(string? dataDir)
    {
        lock (Gate)
        {
            _captured.Clear();
            FlushConsole();
            DropFile();
            _filePath = null;
            _buffering = true;
            if (!_exitHooked)
            {
                // Leaving by Environment.Exit (the exit page) or by a crash still writes out the last frame's lines.
                _exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
                AppDomain.CurrentDomain.UnhandledException += (_, _) => Flush();
            }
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
        DropFile();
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
            _file = new StreamWriter(_filePath, append: true, new System.Text.UTF8Encoding(false), bufferSize: 64 * 1024);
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
            FlushConsole();
            DropFile();
            _filePath = null;
            _buffering = false;
        }
    }
}
