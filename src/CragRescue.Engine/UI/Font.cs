namespace CragRescue.Engine.UI;

/// <summary>A font file under content/fonts. The game's own font is a subset of Noto Sans SC with the
/// glyphs listed in content/fonts/glyphs.txt (Latin, digits, punctuation and the Chinese the game shows).</summary>
public sealed class Font
{
    [PerLaunch] static Font? _default;
    [PerLaunch] static Font? _regular;

    public string Name { get; }
    /// <summary>Path relative to the content folder.</summary>
    public string ContentPath { get; }

    public Font(string contentPath)
    {
        ContentPath = contentPath.Replace('\\', '/');
        Name = Path.GetFileNameWithoutExtension(ContentPath);
    }

    /// <summary>The bold face every text uses unless it names another.</summary>
    public static Font Default => _default ??= new Font("fonts/NotoSansSC-Bold-Subset.otf");

    public static Font Regular => _regular ??= new Font("fonts/NotoSansSC-Regular-Subset.otf");

    /// <summary>The characters the shipped fonts hold.</summary>
    public const string GlyphListPath = "fonts/glyphs.txt";

    public override string ToString() => Name;
}
