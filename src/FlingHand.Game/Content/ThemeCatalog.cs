/*
 * Reads the level themes from a JSON file into a dictionary by name. Load is the entry point: a
 * CatalogReader pulls out each value with a fallback, and problems collect in Errors while the
 * remaining themes still load. Environment templates are resolved during loading, so the registry
 * must be filled beforehand.
 */
using System.Text.Json;
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content;

/// <summary>The level themes read from assets/themes/themes.json.</summary>
public sealed class ThemeCatalog
{
    private readonly Dictionary<string, LevelTheme> _themes = new(StringComparer.Ordinal);

    /// <summary>
    /// Begins as a blank theme that is not part of All, and remains so when no theme could be
    /// loaded, so callers never see null.
    /// </summary>
    public LevelTheme Default { get; private set; } = new() { name = "default" };
    public IReadOnlyCollection<LevelTheme> All => _themes.Values;
    public List<string> Errors { get; } = new();

    public LevelTheme? Find(string name) => _themes.TryGetValue(name, out var t) ? t : null;

    public static ThemeCatalog Load(TemplateRegistry registry, string? assetsRoot = null)
    {
        var catalog = new ThemeCatalog();
        string path = Path.Combine(assetsRoot ?? GameAssets.Root, "themes", "themes.json");
        // The reader writes into the catalog's own list, so its messages are still there after
        // Load returns.
        var read = new CatalogReader("themes/themes.json", catalog.Errors);
        using var doc = read.Open(path);
        if (doc == null) return catalog;
        var root = doc.RootElement;
        var black = new Rgba(0, 0, 0);
        foreach (var (t, at) in read.Array(root, "themes"))
        {
            string? name = read.String(t, "name", at, null);
            if (string.IsNullOrEmpty(name))
            {
                read.Error(CatalogReader.Join(at, "name"), "is missing; the theme is left out");
                continue;
            }
            string? environment = read.String(t, "EnvironmentPrefab", at, null);
            // An absent groundColor stays null, which keeps "not set" distinct from white; the
            // other colours fall back to a fixed value.
            var theme = new LevelTheme
            {
                name = name,
                backColorTop = read.Color(t, "backColorTop", at, black),
                backColorBottom = read.Color(t, "backColorBottom", at, black),
                AlternativebackColorTop = read.Color(t, "AlternativebackColorTop", at, black),
                AlternativebackColorBottom = read.Color(t, "AlternativebackColorBottom", at, black),
                MainLightColor = read.Color(t, "MainLightColor", at, Rgba.White),
                BounceLightColor = read.Color(t, "BounceLightColor", at, black),
                water = read.Bool(t, "water", at, false),
                groundColor = t.TryGetProperty("groundColor", out _) ? read.Color(t, "groundColor", at, Rgba.White) : null,
                EnvironmentPrefab = environment != null ? registry.Find(environment) : null,
            };
            // Unlike a missing name, an unknown environment does not drop the theme; it is kept
            // without one.
            if (environment != null && theme.EnvironmentPrefab == null) read.Error(CatalogReader.Join(at, "EnvironmentPrefab"), $"names no known template '{environment}'");
            // A later theme of the same name replaces the earlier one.
            catalog._themes[theme.name] = theme;
        }
        string? def = read.String(root, "defaultTheme", "", null);
        // Tries the named default, then the first loaded theme, then the blank one.
        catalog.Default = (def != null ? catalog.Find(def) : null) ?? catalog._themes.Values.FirstOrDefault() ?? catalog.Default;
        return catalog;
    }
}
