using System.Globalization;

namespace FlingHand.Runtime.Platform;

/// <summary>The language the user runs the system in.</summary>
public interface ISystemLanguage
{
    CultureInfo UiCulture { get; }
}

/// <summary>The process's user-interface culture, or a fixed one (settings, tests).</summary>
public sealed class SystemLanguage : ISystemLanguage
{
    private readonly CultureInfo? _fixed;

    public SystemLanguage(CultureInfo? fixedCulture = null) => _fixed = fixedCulture;

    /// <summary>A fixed culture by name; an unknown or empty name gives the process's culture.</summary>
    public static SystemLanguage FromName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return new SystemLanguage();
        try { return new SystemLanguage(CultureInfo.GetCultureInfo(name)); }
        catch (CultureNotFoundException) { return new SystemLanguage(); }
    }

    public CultureInfo UiCulture => _fixed ?? CultureInfo.CurrentUICulture;
}
