using System.Globalization;
using System.Text;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Designer;

/// <summary>
/// Writes a recorded solution into a level file as text, so the rest of the file — its layout, comments and
/// order — stays exactly as the designer wrote it. Only the value of the top-level "solution" key changes
/// (or the key is added at the end when the level has none).
/// </summary>
public static class LevelFileEditor
{
    /// <summary>The solution in the level files' own form: world points and game seconds after the start.</summary>
    public static string Format(IReadOnlyList<LevelVerifier.Swipe> swipes)
    {
        var sb = new StringBuilder("{ \"swipes\": [");
        for (int i = 0; i < swipes.Count; i++)
        {
            var s = swipes[i];
            sb.Append(i == 0 ? "\n    " : ",\n    ");
            sb.Append(CultureInfo.InvariantCulture,
                $"{{ \"at\": {N(s.At)}, \"from\": [{N(s.From.X)}, {N(s.From.Y)}, {N(s.From.Z)}], \"to\": [{N(s.To.X)}, {N(s.To.Y)}, {N(s.To.Z)}], \"frames\": {s.Frames} }}");
        }
        sb.Append(" ] }");
        return sb.ToString();
    }

    static string N(float v)
    {
        var r = MathF.Round(v, 2);
        var text = r.ToString("0.0#", CultureInfo.InvariantCulture);
        return text == "-0.0" ? "0.0" : text;
    }

    /// <summary>The file's text with the top-level "solution" set to <paramref name="value"/>.</summary>
    public static string ReplaceSolution(string text, string value)
    {
        var (start, end, close) = FindTopLevelValue(text, "solution");
        if (start >= 0) return text[..start] + value + text[end..];
        if (close < 0) throw new FormatException("the level file has no top-level object");
        // No solution yet: add it as the object's last member.
        int before = close - 1;
        while (before >= 0 && char.IsWhiteSpace(text[before])) before--;
        string separator = before >= 0 && text[before] is '{' or ',' ? "" : ",";
        return text[..(before + 1)] + separator + "\n  \"solution\": " + value + "\n" + text[close..];
    }

    /// <summary>
    /// Where the value of <paramref name="key"/> in the top-level object starts and ends (-1 when there is no such
    /// key), and where the top-level object closes. Knows strings, escapes and both kinds of comment.
    /// </summary>
    static (int Start, int End, int Close) FindTopLevelValue(string text, string key)
    {
        int depth = 0, valueStart = -1, valueDepth = -1, close = -1;
        bool expectValue = false;
        string? lastString = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                while (i < text.Length && text[i] != '\n') i++;
                continue;
            }
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                int stop = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = stop < 0 ? text.Length : stop + 1;
                continue;
            }
            if (expectValue && !char.IsWhiteSpace(c))
            {
                expectValue = false;
                valueStart = i;
                valueDepth = depth;
            }
            if (c == '"')
            {
                int s = i + 1;
                for (i = s; i < text.Length && text[i] != '"'; i++) if (text[i] == '\\') i++;
                lastString = text[s..Math.Min(i, text.Length)];
                if (valueStart >= 0 && depth == valueDepth) return (valueStart, i + 1, -1);
                continue;
            }
            if (c == ':' && depth == 1 && lastString == key && valueStart < 0)
            {
                expectValue = true;
                continue;
            }
            if (c is '{' or '[') depth++;
            else if (c is '}' or ']')
            {
                if (valueStart >= 0 && depth == valueDepth) return (valueStart, TrimEnd(text, valueStart, i), -1);
                depth--;
                if (valueStart >= 0 && depth == valueDepth) return (valueStart, i + 1, -1);
                if (depth == 0 && c == '}') { close = i; break; }
            }
            else if (valueStart >= 0 && depth == valueDepth && c == ',') return (valueStart, TrimEnd(text, valueStart, i), -1);
            if (c is ',' or '{') lastString = null;
        }
        return (-1, -1, close);
    }

    static int TrimEnd(string text, int start, int end)
    {
        while (end > start && char.IsWhiteSpace(text[end - 1])) end--;
        return end;
    }
}
