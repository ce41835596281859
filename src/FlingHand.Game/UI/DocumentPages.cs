namespace FlingHand.Game.UI;

/// <summary>
/// Splits a long text (the privacy policy, the user agreement) into pages that fit a text box,
/// estimating line breaks the way the box wraps: a CJK character takes a full em, other characters
/// a little over half. Paragraphs stay whole where they fit; a long one runs on to the next page.
/// </summary>
public static class DocumentPages
{
    public static List<string> Split(string text, float emsPerLine, int linesPerPage)
    {
        if (emsPerLine < 1) emsPerLine = 1;
        if (linesPerPage < 1) linesPerPage = 1;
        var pages = new List<string>();
        var page = new List<string>();
        int used = 0;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            var paragraph = raw.TrimEnd();
            foreach (var line in Wrap(paragraph, emsPerLine))
            {
                if (used + 1 > linesPerPage)
                {
                    pages.Add(Join(page));
                    page.Clear();
                    used = 0;
                    if (line.Length == 0) continue; // a page never starts with a blank line
                }
                page.Add(line);
                used++;
            }
        }
        if (page.Count > 0 && page.Exists(l => l.Length > 0)) pages.Add(Join(page));
        if (pages.Count == 0) pages.Add("");
        return pages;
    }

    /// <summary>How many ems a character takes in the game font.</summary>
    public static float Width(char c) => c >= 0x2E80 ? 1f : c == ' ' ? 0.3f : 0.58f;

    private static IEnumerable<string> Wrap(string paragraph, float emsPerLine)
    {
        if (paragraph.Length == 0) { yield return ""; yield break; }
        int start = 0, lastSpace = -1;
        float width = 0;
        for (int i = 0; i < paragraph.Length; i++)
        {
            char c = paragraph[i];
            if (c == ' ') lastSpace = i;
            width += Width(c);
            if (width <= emsPerLine) continue;
            // Latin text breaks at the last space; CJK text anywhere.
            int end = lastSpace > start && c < 0x2E80 ? lastSpace : i;
            yield return paragraph[start..end].TrimEnd();
            start = end < paragraph.Length && paragraph[end] == ' ' ? end + 1 : end;
            lastSpace = -1;
            width = 0;
            for (int j = start; j <= i; j++) width += Width(paragraph[j]);
        }
        if (start < paragraph.Length) yield return paragraph[start..];
    }

    private static string Join(List<string> lines)
    {
        while (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        return string.Join("\n", lines);
    }
}
