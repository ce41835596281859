/*
 * Tests reading the set of characters a font file covers, and what the game font does when that
 * file is damaged or missing. ReadCodepoints reports bad data with InvalidDataException, while
 * GameFont.Load turns the same trouble into a usable fallback font.
 */
using FlingHand.Runtime.UI.Text;

namespace FlingHand.Runtime.Tests.UI;

public class FontCmapTests
{
    private static string ShippedFont => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", GameFont.DefaultFileName);

    [Fact]
    public void ShippedFontCoversLatinChineseAndPunctuation()
    {
        var cps = new HashSet<int>(FontCmap.ReadCodepoints(ShippedFont));

        // Every sample character fits in one char, so the char value is also its codepoint.
        foreach (char c in "AZaz09 ?!%中关卡金币，。！？：、“”《》…")
            Assert.True(cps.Contains(c), $"'{c}' (U+{(int)c:X4}) missing");
        Assert.DoesNotContain(0x4E01, cps); // 丁: in the source font, not used, so not shipped
    }

    [Fact]
    public void CollectionsAndNonFontsAreRejected()
    {
        Assert.Throws<InvalidDataException>(() => FontCmap.ReadCodepoints("ttcf\0\u0001\0\0\0\0\0\u0001"u8.ToArray()));
        // Four bytes are too few to hold a font header.
        Assert.Throws<InvalidDataException>(() => FontCmap.ReadCodepoints(new byte[4]));
        Assert.Throws<InvalidDataException>(() => FontCmap.ReadCodepoints(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }));
    }

    // Cut inside the table directory, the cmap header, a subtable header and a segment array.
    [Theory]
    [InlineData(100)]
    [InlineData(4128 + 2)]
    [InlineData(4128 + 20)]
    [InlineData(4128 + 60)]
    [InlineData(4128 + 1000)]
    public void TruncatedFontIsInvalidDataAndFallsBack(int length)
    {
        // The cut positions are tied to the layout of the shipped font, so a rebuilt font may need
        // new lengths to cut the same structures.
        var bytes = File.ReadAllBytes(ShippedFont)[..length];
        Assert.Throws<InvalidDataException>(() => FontCmap.ReadCodepoints(bytes));

        // A fresh name for each case keeps the cases from touching one another's file.
        var path = Path.Combine(Path.GetTempPath(), $"fh-truncated-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, bytes);
        try
        {
            var font = GameFont.Load(path);
            Assert.True(font.IsFallback);
            Assert.True(font.Covers('A'));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void MissingFontFallsBackToAscii()
    {
        // The fallback covers ASCII only, so a Latin letter is found and a Chinese one is not.
        var font = GameFont.Load(Path.Combine(Path.GetTempPath(), "no-such-font.ttf"));

        Assert.True(font.IsFallback);
        Assert.True(font.Covers('A'));
        Assert.False(font.Covers('中'));
    }
}
