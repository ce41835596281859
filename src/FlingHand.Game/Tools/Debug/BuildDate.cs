using System.Globalization;
using System.Reflection;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tools.Debug;

/// <summary>
/// The program's build date from its version: the build number counts days since 1 January 2000,
/// the revision two-second steps since midnight (the build stamps them, see the project file).
/// </summary>
public sealed class BuildDate : Component
{
    public string format = "g";

    public static Version Version() => typeof(BuildDate).Assembly.GetName().Version ?? new Version(0, 0, 0, 0);

    public static DateTime Date() => Date(Version());

    public static DateTime Date(Version v) =>
        new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddDays(Math.Max(0, v.Build)).AddSeconds(2.0 * Math.Max(0, v.Revision));

    public static string ToString(string format) => Date().ToString(format, CultureInfo.CurrentCulture);

    protected override void OnFirstFrame()
    {
        if (GetComponent<WorldText>() is { } text) text.Text = ToString(format);
    }
}
