/*
 * Tests how DocumentPages.Split cuts a text into pages, given a line width in ems and a number of
 * lines per page: small cases check the page count, and shipped documents check line width and
 * content.
 */
using FlingHand.Game.UI;

namespace FlingHand.Game.Tests.Ui;

public class DocumentPagesTests
{
    /// <summary>
    /// The blank line counts: four lines at two per page make two pages. Empty text still yields
    /// one page.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六七八九十一二三四五六七八九十一二三四五", 10f, 2, 2)] // 25 CJK characters: 3 lines, 2 pages
    [InlineData("short\n\nlines\nhere", 20f, 2, 2)]
    [InlineData("", 20f, 5, 1)]
    public void Split_PagesHoldNoMoreLinesThanFit(string text, float ems, int lines, int expectedPages)
    {
        var pages = DocumentPages.Split(text, ems, lines);
        Assert.Equal(expectedPages, pages.Count);
        Assert.All(pages, p => Assert.True(p.Split('\n').Length <= lines, p));
    }

    [Theory]
    [InlineData("privacy-policy.zh.txt")]
    [InlineData("user-agreement.en.txt")]
    public void Split_ShippedTexts_KeepEveryWordInOrderAndEveryLineFits(string file)
    {
        var text = File.ReadAllText(Path.Combine(FlingHand.Runtime.Platform.PlatformSettings.AssetsFolder, "docs", file));
        const float ems = 19.6f;
        var pages = DocumentPages.Split(text, ems, 22);
        foreach (var line in pages.SelectMany(p => p.Split('\n')))
            Assert.True(line.Sum(DocumentPages.Width) <= ems + 0.01f, line);
        // Wrapping may turn spaces into line breaks, so whitespace is removed from both sides
        // before comparing.
        static string Squeeze(string t) => new(t.Where(c => !char.IsWhiteSpace(c)).ToArray());
        Assert.Equal(Squeeze(text), Squeeze(string.Concat(pages)));
    }
}
