/*
 * Walks C# source once from left to right and gathers the contents of its literals into one
 * string. Extract starts ScanCode, which skips comments and code and hands each literal to
 * ScanChar or ScanString; ScanString calls ScanCode again for an interpolation hole, so literals
 * nested in holes are found too. The scanners share the index i by reference, and each must leave
 * it just past what it has read. Input that ends too early stops the scan at the end of the
 * source.
 */
using System.Globalization;
using System.Text;

namespace FlingHand.Game.Tests;

/// <summary>
/// Pulls the text of string and character literals out of C# source, skipping comments. Handles
/// regular, verbatim, interpolated (holes are code again) and raw literals, and \u escapes.
/// </summary>
public static class CSharpLiterals
{
    /// <summary>
    /// The pieces are joined with nothing between them, so "ab" followed by 'c' gives abc.
    /// </summary>
    public static string Extract(string source)
    {
        var text = new StringBuilder();
        int i = 0;
        ScanCode(source, ref i, text, untilBrace: false);
        return text.ToString();
    }

    /// <summary>
    /// With untilBrace set, the scan covers one hole: it starts after the opening brace and returns
    /// after consuming the matching closing one.
    /// </summary>
    private static void ScanCode(string s, ref int i, StringBuilder text, bool untilBrace)
    {
        int depth = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '/' && At(s, i + 1) == '/') { while (i < s.Length && s[i] != '\n') i++; continue; }
            if (c == '/' && At(s, i + 1) == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? s.Length : end + 2;
                continue;
            }
            if (untilBrace)
            {
                if (c == '{') depth++;
                else if (c == '}' && depth-- == 0) { i++; return; }
            }
            if (c == '\'') { ScanChar(s, ref i, text); continue; }
            if (c == '"' || ((c == '$' || c == '@') && StartsString(s, i)))
            {
                ScanString(s, ref i, text);
                continue;
            }
            i++;
        }
    }

    /// <summary>
    /// Tells a string prefix from other uses, such as @ before an identifier. The index is passed
    /// by value, so looking ahead does not move the caller.
    /// </summary>
    private static bool StartsString(string s, int i)
    {
        while (i < s.Length && (s[i] == '$' || s[i] == '@')) i++;
        return At(s, i) == '"';
    }

    private static void ScanChar(string s, ref int i, StringBuilder text)
    {
        i++;
        if (At(s, i) == '\\') ReadEscape(s, ref i, text);
        else if (i < s.Length) text.Append(s[i++]);
        if (At(s, i) == '\'') i++;
    }

    private static void ScanString(string s, ref int i, StringBuilder text)
    {
        int dollars = 0;
        bool verbatim = false;
        while (s[i] == '$' || s[i] == '@')
        {
            if (s[i] == '$') dollars++; else verbatim = true;
            i++;
        }
        // One quote opens a plain string and two are an empty one, which the loop below closes at
        // once; three or more open a raw literal.
        int quotes = 0;
        while (At(s, i + quotes) == '"') quotes++;
        if (quotes >= 3)
        {
            // Raw literal: everything up to the same run of quotes is text.
            string fence = new('"', quotes);
            int start = i + quotes;
            int end = s.IndexOf(fence, start, StringComparison.Ordinal);
            if (end < 0) end = s.Length;
            text.Append(s, start, end - start);
            // Without a closing fence end is already the source length, and the minimum keeps i
            // from passing it.
            i = Math.Min(s.Length, end + quotes);
            return;
        }
        i++; // opening quote
        bool interpolated = dollars > 0;
        while (i < s.Length)
        {
            char c = s[i];
            // Must come before the closing-quote test, or @"a""b" would end after a instead of
            // giving a"b.
            if (verbatim && c == '"' && At(s, i + 1) == '"') { text.Append('"'); i += 2; continue; }
            if (c == '"') { i++; return; }
            if (!verbatim && c == '\\') { ReadEscape(s, ref i, text); continue; }
            if (interpolated && c == '{')
            {
                if (At(s, i + 1) == '{') { text.Append('{'); i += 2; continue; }
                i++;
                // For $"a{x + "b"}c" the nested scan adds b and returns after the brace, and this
                // loop goes on with c, which gives abc.
                ScanCode(s, ref i, text, untilBrace: true);
                continue;
            }
            if (interpolated && c == '}' && At(s, i + 1) == '}') { text.Append('}'); i += 2; continue; }
            text.Append(c);
            i++;
        }
    }

    private static void ReadEscape(string s, ref int i, StringBuilder text)
    {
        i++; // backslash
        char e = At(s, i);
        if ((e == 'u' && i + 4 < s.Length) || (e == 'U' && i + 8 < s.Length))
        {
            int n = e == 'u' ? 4 : 8;
            if (int.TryParse(s.AsSpan(i + 1, n), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int cp) && cp <= 0x10FFFF)
            {
                text.Append(char.ConvertFromUtf32(cp));
                i += n + 1;
                return;
            }
        }
        // Other escapes add no text, so "a\nb" gives ab. Stepping over the character also keeps an
        // escaped quote from ending the literal.
        if (i < s.Length) i++;
    }

    /// <summary>
    /// Gives '\0' past the end, so callers can look ahead without checking the length.
    /// </summary>
    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';
}
