using System.Numerics;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tools.AutoTest;

/// <summary>
/// Shows a text written in the rich-text colour form ("&lt;color=green&gt;PASSED&lt;/color&gt;") as
/// coloured rows: the start of each line on the left, what continues it (a verdict) on the right.
/// The newest lines stay in view.
/// </summary>
public sealed class RichLogView : Component
{
    /// <summary>Characters shown of a line; a longer one (a logged error) is cut with an ellipsis.</summary>
    public const int MaxLineChars = 64;

    public UiText? source;
    public List<(UiText Left, UiText Right)> rows = new();
    private string _shown = "\0";

    protected override void OnFrame()
    {
        if (source == null || source.Text == _shown) return;
        _shown = source.Text;
        var lines = Parse(_shown);
        int first = Math.Max(0, lines.Count - rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var (left, right) = rows[i];
            int index = first + i;
            if (index >= lines.Count)
            {
                left.Text = right.Text = "";
                continue;
            }
            var segments = lines[index];
            left.Text = Cut(segments[0].Text);
            left.Color = ColourOf(segments[0].Colour);
            right.Text = segments.Count > 1 ? string.Concat(segments.Skip(1).Select(s => s.Text)) : "";
            right.Color = ColourOf(segments[^1].Colour);
        }
    }

    private static string Cut(string text) => text.Length <= MaxLineChars ? text : text[..(MaxLineChars - 1)] + "…";

    public static Vector4 ColourOf(string name) => name switch
    {
        "yellow" => UiPalette.Gold,
        "green" => UiPalette.Green,
        "red" => UiPalette.Red,
        _ => UiPalette.White,
    };

    /// <summary>Lines of (colour, text) segments; text outside colour tags is white.</summary>
    public static List<List<(string Colour, string Text)>> Parse(string rich)
    {
        var lines = new List<List<(string, string)>>();
        foreach (var line in rich.Split('\n'))
        {
            var segments = new List<(string, string)>();
            int at = 0;
            while (at < line.Length)
            {
                int open = line.IndexOf("<color=", at, StringComparison.Ordinal);
                int close = open < 0 ? -1 : line.IndexOf('>', open);
                int end = close < 0 ? -1 : line.IndexOf("</color>", close, StringComparison.Ordinal);
                if (open < 0 || close < 0 || end < 0)
                {
                    segments.Add(("white", line[at..]));
                    break;
                }
                if (open > at) segments.Add(("white", line[at..open]));
                segments.Add((line[(open + 7)..close], line[(close + 1)..end]));
                at = end + "</color>".Length;
            }
            if (segments.Count == 0) segments.Add(("white", ""));
            lines.Add(segments);
        }
        return lines;
    }
}
