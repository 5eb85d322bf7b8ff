/*
 * Draws a UI text by splitting it into lines and then issuing glyph runs for shadow, outline and
 * fill. Draw has Split fill the shared _lines list, with _sb as the line being built, then places
 * each line by its alignment and passes it to Run, which records or draws it. Both buffers are
 * reused from text to text, so one instance can work on only one Draw at a time.
 */
using System.Numerics;
using System.Text;
using CragRescue.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace CragRescue.Engine.Rendering.RaylibBackend;

/// <summary>Breaks a text into lines that fit its rectangle (at spaces, or between any two Chinese
/// characters) and draws them aligned, with outline and shadow.</summary>
internal sealed class TextLayout
{
    readonly RaylibRenderBackend _backend;
    readonly List<string> _lines = new();
    readonly StringBuilder _sb = new();

    public TextLayout(RaylibRenderBackend backend) => _backend = backend;

    /// <summary>When set, the runs of glyphs a text would draw are written here instead of drawn (the render
    /// benchmark replays them in a bare loop).</summary>
    internal List<(Raylib_cs.Font Font, string Line, Vector2 At, float Size, RColor Color)>? Recording;

    void Run(Raylib_cs.Font font, string line, Vector2 at, float size, RColor color)
    {
        if (Recording is { } r) r.Add((font, line, at, size, color));
        else Raylib.DrawTextEx(font, line, at, size, 0f, color);
    }

    /// <summary>
    /// A plain threshold on the char code, so full-width punctuation such as U+FF0C counts too and
    /// may begin a line.
    /// </summary>
    static bool BreaksAnywhere(char c) => c >= 0x2E80;

    public void Draw(in UiCommand c)
    {
        var font = _backend.FontFor(c.Font);
        float size = MathF.Max(1f, c.FontSize);
        const float spacing = 0f;
        // Without wrapping the limit is float.MaxValue, which makes Split keep each paragraph
        // whole without measuring it.
        Split(font, c.Text!, size, spacing, c.Wrap ? c.Rect.Width : float.MaxValue);
        float lineHeight = size * 1.22f * MathF.Max(0.1f, c.LineSpacing);
        // The last line adds only its glyph size, not a full step: three lines at size 20 and line
        // spacing 1 give 20 + 2 * 24.4 = 68.8.
        float blockHeight = size + (_lines.Count - 1) * lineHeight;
        var r = c.Rect;
        // The value packs a 3 by 3 grid row by row: 5 gives column 2 and row 1, so right-aligned
        // and vertically centred.
        int col = (int)c.Alignment % 3, row = (int)c.Alignment / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockHeight) * 0.5f,
            _ => r.Y + r.Height - blockHeight,
        };
        // The glyph box of this font sits a little high; nudge it so the text centres by eye.
        y += size * 0.04f;
        foreach (var line in _lines)
        {
            float w = Raylib.MeasureTextEx(font, line, size, spacing).X;
            float x = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - w) * 0.5f,
                _ => r.X + r.Width - w,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            // Later runs cover earlier ones, so shadow, outline and fill must go out in this
            // order.
            if (c.ShadowColor.A > 0.002f)
                Run(font, line, pos + c.ShadowOffset, size, Col(c.ShadowColor));
            if (c.OutlineWidth > 0.2f && c.OutlineColor.A > 0.002f)
            {
                var oc = Col(c.OutlineColor);
                float ow = c.OutlineWidth;
                // The outline is the line repeated on a circle of radius ow, every 45 degrees, or
                // every 22.5 when it is wide and gaps would show.
                int dirs = ow > 3f ? 16 : 8;
                for (int k = 0; k < dirs; k++)
                {
                    float a = MathF.PI * 2 * k / dirs;
                    Run(font, line, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, size, oc);
                }
            }
            Run(font, line, pos, size, Col(c.Color));
            y += lineHeight;
        }
    }

    static RColor Col(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    void Split(Raylib_cs.Font font, string text, float size, float spacing, float maxWidth)
    {
        _lines.Clear();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            // An empty paragraph measures zero and passes here, which keeps blank lines in the
            // text.
            if (maxWidth >= float.MaxValue / 2 || Raylib.MeasureTextEx(font, paragraph, size, spacing).X <= maxWidth)
            {
                _lines.Add(paragraph);
                continue;
            }
            _sb.Clear();
            int i = 0;
            while (i < paragraph.Length)
            {
                // The next token: a run of spaces, one Chinese character, or a word.
                int j = i + 1;
                if (paragraph[i] == ' ') while (j < paragraph.Length && paragraph[j] == ' ') j++;
                else if (!BreaksAnywhere(paragraph[i]))
                    while (j < paragraph.Length && paragraph[j] != ' ' && !BreaksAnywhere(paragraph[j])) j++;
                var token = paragraph[i..j];
                string candidate = _sb + token;
                // Trailing spaces do not count against the width. The length check lets a token
                // that is too wide by itself start a line and overflow it.
                if (_sb.Length > 0 && Raylib.MeasureTextEx(font, candidate.TrimEnd(), size, spacing).X > maxWidth)
                {
                    _lines.Add(_sb.ToString().TrimEnd());
                    _sb.Clear();
                    // Spaces that fall on a break are dropped, so the next line starts with its
                    // word.
                    if (token[0] != ' ') _sb.Append(token);
                }
                else _sb.Append(token);
                i = j;
            }
            if (_sb.Length > 0) _lines.Add(_sb.ToString().TrimEnd());
        }
    }
}
