using System.Text.Json;
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content;

/// <summary>The level themes read from assets/themes/themes.json.</summary>
public sealed class ThemeCatalog
{
    private readonly Dictionary<string, LevelTheme> _themes = new(StringComparer.Ordinal);

    public LevelTheme Default { get; private set; } = new() { name = "default" };
    public IReadOnlyCollection<LevelTheme> All => _themes.Values;
    public List<string> Errors { get; } = new();

    public LevelTheme? Find(string name) => _themes.TryGetValue(name, out var t) ? t : null;

    public static ThemeCatalog Load(TemplateRegistry registry, string? assetsRoot = null)
    {
        var catalog = new ThemeCatalog();
        string path = Path.Combine(assetsRoot ?? GameAssets.Root, "themes", "themes.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            foreach (var t in root.GetProperty("themes").EnumerateArray())
            {
                var theme = new LevelTheme
                {
                    name = t.GetProperty("name").GetString() ?? "theme",
                    backColorTop = Color(t, "backColorTop", new Rgba(0, 0, 0)),
                    backColorBottom = Color(t, "backColorBottom", new Rgba(0, 0, 0)),
                    AlternativebackColorTop = Color(t, "AlternativebackColorTop", new Rgba(0, 0, 0)),
                    AlternativebackColorBottom = Color(t, "AlternativebackColorBottom", new Rgba(0, 0, 0)),
                    MainLightColor = Color(t, "MainLightColor", Rgba.White),
                    BounceLightColor = Color(t, "BounceLightColor", new Rgba(0, 0, 0)),
                    water = t.TryGetProperty("water", out var w) && w.ValueKind == JsonValueKind.True,
                    groundColor = t.TryGetProperty("groundColor", out _) ? Color(t, "groundColor", Rgba.White) : null,
                    EnvironmentPrefab = t.TryGetProperty("EnvironmentPrefab", out var env) ? registry.Find(env.GetString()) : null,
                };
                catalog._themes[theme.name] = theme;
            }
            string? def = root.TryGetProperty("defaultTheme", out var d) ? d.GetString() : null;
            catalog.Default = (def != null ? catalog.Find(def) : null) ?? catalog._themes.Values.FirstOrDefault() ?? catalog.Default;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            catalog.Errors.Add($"themes/themes.json: {e.Message}");
        }
        return catalog;
    }

    private static Rgba Color(JsonElement o, string key, Rgba fallback)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array) return fallback;
        var c = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return c.Length >= 3 ? new Rgba(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f) : fallback;
    }
}
