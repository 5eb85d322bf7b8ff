/*
 * Checks the content folder's font files against the list of glyphs the game needs. One test makes
 * sure the list itself holds certain Chinese characters and the printable ASCII range; the other
 * reads each font's bytes, collects its characters with ReadCmap and looks up every listed one.
 * ReadCmap walks the font's big-endian tables by hand, so its offsets follow the OpenType layout.
 */
using System.Buffers.Binary;
using System.Text;
using CragRescue.Engine.UI;

namespace CragRescue.Engine.Tests.UI;

/// <summary>The shipped font holds every glyph the game shows, and travels with its licence.</summary>
public class FontFileTests
{
    static string ContentDir => ContentLocator.Find();

    [Fact]
    public void TheGlyphListHasTheGamesChineseText()
    {
        var glyphs = File.ReadAllText(Path.Combine(ContentDir, Font.GlyphListPath));
        foreach (var c in "关卡杀怪物0123456789%") Assert.Contains(c, glyphs);
        // From space to tilde, the 95 printable ASCII characters.
        for (char c = ' '; c <= '~'; c++) Assert.Contains(c, glyphs);
    }

    [Theory]
    [InlineData("fonts/NotoSansSC-Bold-Subset.otf")]
    [InlineData("fonts/NotoSansSC-Regular-Subset.otf")]
    public void TheFontHoldsEveryListedGlyphAndItsLicenceIsBeside(string path)
    {
        var bytes = File.ReadAllBytes(Path.Combine(ContentDir, path));
        // A single OpenType font, not a collection (the drawing library cannot read collections).
        Assert.Equal("OTTO", Encoding.ASCII.GetString(bytes, 0, 4));
        var cmap = ReadCmap(bytes);
        var glyphs = File.ReadAllText(Path.Combine(ContentDir, Font.GlyphListPath));
        // Control characters such as line breaks in the list are skipped. Characters are looked up
        // one UTF-16 unit at a time, so one that needs a surrogate pair would be reported missing.
        var missing = glyphs.Where(c => c >= ' ' && !cmap.Contains(c)).Distinct().ToArray();
        Assert.True(missing.Length == 0, "missing glyphs: " + new string(missing));
        // A size limit in bytes: a subset that grows past 200,000 fails here even if it holds
        // every glyph.
        Assert.InRange(bytes.Length, 4_000, 200_000);
        var licence = File.ReadAllText(Path.Combine(ContentDir, "fonts", "OFL.txt"));
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", licence);
        Assert.Contains("Copyright", licence);
    }

    /// <summary>The characters of a font's Unicode character map (formats 4 and 12).</summary>
    static HashSet<int> ReadCmap(byte[] f)
    {
        var span = f.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Table records start after the 12-byte header and take 16 bytes each: the tag first,
            // the table's offset from the start of the file at byte 8.
            int rec = 12 + i * 16;
            if (Encoding.ASCII.GetString(f, rec, 4) == "cmap") cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
        }
        Assert.True(cmap >= 0, "the font has no character map");
        var set = new HashSet<int>();
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
        for (int i = 0; i < subtables; i++)
        {
            // Subtable records take 8 bytes each, and their offset counts from the start of the
            // cmap table, not of the file. The characters of all subtables read go into one set;
            // other formats add nothing.
            int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(span[(cmap + 4 + i * 8 + 4)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(span[off..]);
            if (format == 4)
            {
                int segX2 = BinaryPrimitives.ReadUInt16BigEndian(span[(off + 6)..]);
                // All end codes come first, then two bytes of padding, then all start codes. The
                // header gives twice the segment count, which is also the length of each array in
                // bytes.
                int ends = off + 14, starts = ends + segX2 + 2;
                for (int s = 0; s < segX2 / 2; s++)
                {
                    int end = BinaryPrimitives.ReadUInt16BigEndian(span[(ends + s * 2)..]);
                    int start = BinaryPrimitives.ReadUInt16BigEndian(span[(starts + s * 2)..]);
                    // The closing segment of format 4 is 0xFFFF, a marker and not a character, so
                    // it is left out.
                    for (int c = start; c <= end && c != 0xFFFF; c++) set.Add(c);
                }
            }
            else if (format == 12)
            {
                int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(off + 12)..]);
                for (int g = 0; g < groups; g++)
                {
                    // Groups start 16 bytes into the subtable and take 12 bytes each: first code,
                    // last code (included), first glyph.
                    int start = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(off + 16 + g * 12)..]);
                    int end = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(off + 20 + g * 12)..]);
                    for (int c = start; c <= end; c++) set.Add(c);
                }
            }
        }
        return set;
    }
}
