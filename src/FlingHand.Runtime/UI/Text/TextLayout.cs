namespace FlingHand.Runtime.UI.Text;

/// <summary>Widths of characters at one pixel size.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of <paramref name="codepoint"/> in pixels.</summary>
    float Advance(int codepoint);
}

/// <summary>One line of laid-out text: a range of the string and its width in pixels (trailing spaces excluded).</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines that fit a width. Lines break at newlines, after spaces, and between
/// Chinese characters; closing punctuation never starts a line and opening punctuation never ends
/// one. A word wider than the line is broken between characters.
/// </summary>
public static class TextLayout
{
    public static void BreakLines(string text, float maxWidth, bool wrap, IGlyphMetrics metrics, float spacing, List<TextLine> lines)
    {
        lines.Clear();
        int lineStart = 0, breakAt = -1, prev = 0;
        float width = 0;
        int i = 0;
        while (i < text.Length)
        {
            int cp = CodepointAt(text, i, out int len);
            if (cp == '\n')
            {
                lines.Add(MakeLine(text, lineStart, i, metrics, spacing));
                i += len;
                lineStart = i;
                width = 0;
                breakAt = -1;
                prev = 0;
                continue;
            }
            if (i > lineStart && CanBreakBetween(prev, cp)) breakAt = i;
            float w = metrics.Advance(cp) + (i > lineStart ? spacing : 0);
            if (wrap && i > lineStart && cp != ' ' && width + w > maxWidth)
            {
                int cut = breakAt > lineStart ? breakAt : i;
                lines.Add(MakeLine(text, lineStart, cut, metrics, spacing));
                lineStart = cut;
                while (lineStart < text.Length && text[lineStart] == ' ') lineStart++;
                breakAt = -1;
                width = Measure(text, lineStart, i, metrics, spacing);
                prev = i > lineStart ? CodepointBefore(text, i) : 0;
                w = metrics.Advance(cp) + (i > lineStart ? spacing : 0);
                // The carried-over word plus this character can still overflow: cut before it too.
                if (i > lineStart && width + w > maxWidth)
                {
                    lines.Add(MakeLine(text, lineStart, i, metrics, spacing));
                    lineStart = i;
                    width = 0;
                    w = metrics.Advance(cp);
                }
            }
            width += w;
            prev = cp;
            i += len;
        }
        lines.Add(MakeLine(text, lineStart, text.Length, metrics, spacing));
    }

    /// <summary>Width in pixels of text[start..end), trailing spaces included.</summary>
    public static float Measure(string text, int start, int end, IGlyphMetrics metrics, float spacing)
    {
        float w = 0;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(text, i, out int len);
            w += metrics.Advance(cp) + (i > start ? spacing : 0);
            i += len;
        }
        return w;
    }

    public static int CodepointAt(string s, int i, out int length)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        length = 1;
        return c;
    }

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private static bool IsClosing(int cp) => cp is '，' or '。' or '！' or '？' or '、' or '；' or '：' or '）' or '」' or '』'
        or '】' or '》' or '〉' or '”' or '’' or '…' or '·' or '～' or '%' or ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}';

    private static bool IsOpening(int cp) => cp is '（' or '「' or '『' or '【' or '《' or '〈' or '“' or '‘' or '(' or '[' or '{';

    private static bool CanBreakBetween(int prev, int cp)
    {
        if (cp == ' ' || IsClosing(cp) || IsOpening(prev)) return false;
        if (prev == ' ') return true;
        return IsCjk(cp) || IsCjk(prev);
    }

    private static int CodepointBefore(string s, int i) =>
        i >= 2 && char.IsLowSurrogate(s[i - 1]) && char.IsHighSurrogate(s[i - 2]) ? char.ConvertToUtf32(s[i - 2], s[i - 1]) : s[i - 1];

    private static TextLine MakeLine(string text, int start, int end, IGlyphMetrics metrics, float spacing)
    {
        int trimmed = end;
        while (trimmed > start && text[trimmed - 1] == ' ') trimmed--;
        return new TextLine(start, end - start, Measure(text, start, trimmed, metrics, spacing));
    }
}
