namespace CragRescue.Engine;

public enum LogLevel { Info, Error }

/// <summary>One log for the whole launch: console plus a file in the data folder.
/// Tests read <see cref="Captured"/> to see what a run reported.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static readonly List<(LogLevel Level, string Text)> _captured = new();

    /// <summary>Everything logged since the launch began, oldest first.</summary>
    public static IReadOnlyList<(LogLevel Level, string Text)> Captured
    {
        get { lock (Gate) return _captured.ToArray(); }
    }

    /// <summary>When false nothing reaches the console (the file and the capture still do).</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static bool Contains(string text, LogLevel? level = null)
    {
        lock (Gate)
            return _captured.Exists(e => (level is null || e.Level == level) && e.Text.Contains(text, StringComparison.Ordinal));
    }

    static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            _captured.Add((level, text));
            if (_captured.Count > 20000) _captured.RemoveRange(0, 10000);
            string line = level == LogLevel.Error ? "[error] " + text : "[info] " + text;
            if (EchoToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            try { _file?.WriteLine(DateTime.UtcNow.ToString("HH:mm:ss.fff") + " " + line); }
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
            if (dataDir is null) return;
            try
            {
                Directory.CreateDirectory(dataDir);
                _file = new StreamWriter(Path.Combine(dataDir, "game.log"), append: true) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("[error] cannot open the log file: " + e.Message);
            }
        }
    }

    internal static void EndLaunch()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
