using System.Net;
using System.Text.RegularExpressions;

namespace CragRescue.Platform.WebView;

/// <summary>A game a web page links to: its name as the page shows it and its application identifier.</summary>
public sealed record LinkedGame(string Name, string AppId);

/// <summary>
/// What the desktop web view shows of a page: its title, a few lines of its text and the games it links
/// to. The page is read as text only; its scripts, styles and event attributes are dropped unread, so
/// nothing a page carries ever runs.
/// </summary>
public sealed partial class WebPage
{
    public const int MaxGames = 12;
    const int MaxTitle = 60;
    const int MaxText = 420;
    const int MaxName = 40;

    public string Title { get; }
    public string Text { get; }
    public IReadOnlyList<LinkedGame> Games { get; }

    public WebPage(string title, string text, IReadOnlyList<LinkedGame> games)
    {
        Title = title;
        Text = text;
        Games = games;
    }

    /// <summary>Reads a page, or returns null with the reason it is not a page that can be shown.</summary>
    public static WebPage? Parse(string body, out string? why)
    {
        why = null;
        if (body.Contains('\0')) { why = "it is not text"; return null; }
        var head = body.Length > 2048 ? body[..2048] : body;
        if (!LooksLikeHtml().IsMatch(head)) { why = "it is not an HTML page"; return null; }

        // Drop what could run or style before anything is read: scripts, styles, comments.
        var clean = Unsafe().Replace(body, " ");
        clean = Comments().Replace(clean, " ");

        string title = Plain(TitleTag().Match(clean).Groups["t"].Value, MaxTitle);
        if (title.Length == 0) title = Plain(Heading().Match(clean).Groups["t"].Value, MaxTitle);

        var lines = new List<string>();
        int length = 0;
        foreach (Match m in Paragraph().Matches(clean))
        {
            var line = Plain(m.Groups["t"].Value, MaxText);
            if (line.Length == 0) continue;
            lines.Add(line);
            length += line.Length;
            if (length >= MaxText) break;
        }
        // A page of only a heading and links still says what it is about.
        if (lines.Count == 0 && Plain(Heading().Match(clean).Groups["t"].Value, MaxText) is { Length: > 0 } h && h != title) lines.Add(h);
        var text = string.Join("\n", lines);
        if (text.Length > MaxText) text = text[..(MaxText - 1)] + "…";

        var games = new List<LinkedGame>();
        foreach (Match m in Anchor().Matches(clean))
        {
            var id = AppIdOf(m.Groups["a"].Value);
            if (id is null) continue;
            var name = Plain(m.Groups["t"].Value, MaxName);
            if (name.Length == 0) name = Plain(Attribute(m.Groups["a"].Value, "title") ?? "", MaxName);
            if (name.Length == 0) name = id.Length > MaxName ? id[..MaxName] : id;
            if (games.Exists(g => g.AppId == id)) continue;
            games.Add(new LinkedGame(name, id));
            if (games.Count == MaxGames) break;
        }
        return new WebPage(title, text, games);
    }

    /// <summary>The application identifier a link names: a data-app-id attribute, or the id of a store link
    /// ("market://details?id=…" or a web store address with "?id=…"). Not checked here: the game checks it
    /// before it opens anything.</summary>
    static string? AppIdOf(string attributes)
    {
        var id = Attribute(attributes, "data-app-id");
        if (id is null)
        {
            var href = Attribute(attributes, "href");
            if (href is null) return null;
            var q = QueryId().Match(href);
            if (!q.Success) return null;
            id = WebUtility.UrlDecode(q.Groups["id"].Value);
        }
        id = new string(id.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return id.Length is > 0 and <= 300 ? id : null;
    }

    static string? Attribute(string attributes, string name)
    {
        foreach (Match m in Attr().Matches(attributes))
            if (m.Groups["n"].Value.Equals(name, StringComparison.OrdinalIgnoreCase))
                return WebUtility.HtmlDecode(m.Groups["v"].Success ? m.Groups["v"].Value : m.Groups["w"].Value);
        return null;
    }

    /// <summary>Markup stripped, entities decoded, spaces collapsed, cut to <paramref name="max"/>.</summary>
    static string Plain(string html, int max)
    {
        var s = WebUtility.HtmlDecode(Tag().Replace(html, " "));
        s = Spaces().Replace(new string(s.Select(c => char.IsControl(c) ? ' ' : c).ToArray()), " ").Trim();
        return s.Length > max ? s[..(max - 1)] + "…" : s;
    }

    // Every pattern runs without backtracking, so no page, however it is built, can make reading it slow.
    const RegexOptions Opts = RegexOptions.IgnoreCase | RegexOptions.NonBacktracking | RegexOptions.CultureInvariant;

    [GeneratedRegex(@"^\s*(<!--[^>]*-->\s*)*<(!doctype\s+html|html|head|body|title|meta)", Opts)]
    private static partial Regex LooksLikeHtml();
    [GeneratedRegex(@"<script\b.*?</script\s*>|<style\b.*?</style\s*>|<noscript\b.*?</noscript\s*>|<template\b.*?</template\s*>|<iframe\b.*?</iframe\s*>|<object\b.*?</object\s*>|<(script|style|iframe|object|embed)\b[^>]*>", Opts | RegexOptions.Singleline)]
    private static partial Regex Unsafe();
    [GeneratedRegex(@"<!--.*?-->", Opts | RegexOptions.Singleline)]
    private static partial Regex Comments();
    [GeneratedRegex(@"<title[^>]*>(?<t>[^<]*)</title", Opts)]
    private static partial Regex TitleTag();
    [GeneratedRegex(@"<h1[^>]*>(?<t>.*?)</h1", Opts | RegexOptions.Singleline)]
    private static partial Regex Heading();
    [GeneratedRegex(@"<p(\s[^>]*)?>(?<t>.*?)</p", Opts | RegexOptions.Singleline)]
    private static partial Regex Paragraph();
    [GeneratedRegex(@"<a\s(?<a>[^>]*)>(?<t>.*?)</a", Opts | RegexOptions.Singleline)]
    private static partial Regex Anchor();
    [GeneratedRegex(@"(?<n>[a-z][a-z0-9_:-]*)\s*=\s*(""(?<v>[^""]*)""|'(?<v>[^']*)'|(?<w>[^\s""'>]+))", Opts)]
    private static partial Regex Attr();
    [GeneratedRegex(@"[?&]id=(?<id>[^&#""'\s]+)", Opts)]
    private static partial Regex QueryId();
    [GeneratedRegex(@"<[^>]*>", Opts)]
    private static partial Regex Tag();
    [GeneratedRegex(@"\s+", Opts)]
    private static partial Regex Spaces();
}
