using FlingHand.Runtime.UI.Text;

namespace FlingHand.Runtime.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character 10 px wide, 'W' 30 px, Chinese ones 20 px.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float Advance(int codepoint) => codepoint == 'W' ? 30 : TextLayout.IsCjk(codepoint) ? 20 : 10;
    }

    [Theory]
    [InlineData("grab the body", 100, "grab the|body")]
    [InlineData("grab the body", 1000, "grab the body")]
    [InlineData("选中炸弹后松开手指释放", 100, "选中炸弹后|松开手指释|放")]
    [InlineData("抓住物体，松开手指", 80, "抓住物|体，松开|手指")]              // a comma never starts a line
    [InlineData("开始《关卡》", 60, "开始|《关|卡》")]                       // an opening bracket never ends a line, a closing one never starts one
    [InlineData("Level 关卡 12", 90, "Level 关|卡 12")]
    [InlineData("abcdefghijklmnop", 50, "abcde|fghij|klmno|p")]              // a word wider than the line is cut
    [InlineData("i abcW", 55, "i|abc|W")]                                 // the wrapped word plus a wide letter still overflows
    [InlineData("one\ntwo three", 1000, "one|two three")]
    [InlineData("", 100, "")]
    public void BreaksLinesToFitTheWidth(string text, float width, string expected)
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(text, width, wrap: true, new FixedMetrics(), 0, lines);

        var got = string.Join("|", lines.Select(l => text.Substring(l.Start, l.Length).TrimEnd(' ')));
        Assert.Equal(expected, got);
        Assert.All(lines, l => Assert.True(l.Width <= Math.Max(width, 10), $"line '{text.Substring(l.Start, l.Length)}' is {l.Width} wide"));
    }

    [Fact]
    public void WithoutWrapOnlyNewlinesBreak()
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines("a long line\n第二行", 10, wrap: false, new FixedMetrics(), 2, lines);

        Assert.Equal(2, lines.Count);
        Assert.Equal(11 * 10 + 10 * 2, lines[0].Width); // 11 characters, 10 gaps of spacing 2
        Assert.Equal(3 * 20 + 2 * 2, lines[1].Width);
    }
}
