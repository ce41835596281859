using System.Globalization;

namespace FlingHand.Game.Locale;

/// <summary>The languages the game's texts are complete in, by the short codes the command line takes.</summary>
public static class GameLanguages
{
    public const string Chinese = "zh";
    public const string English = "en";

    public static readonly IReadOnlyList<string> All = new[] { Chinese, English };

    public static bool IsKnown(string? code) => code != null && All.Contains(code.ToLowerInvariant());

    /// <summary>The culture a code stands for; an unknown code is a caller's error.</summary>
    public static CultureInfo Culture(string code) => code.ToLowerInvariant() switch
    {
        Chinese => CultureInfo.GetCultureInfo("zh-CN"),
        English => CultureInfo.GetCultureInfo("en-US"),
        _ => throw new ArgumentException($"unknown language '{code}'", nameof(code)),
    };
}
