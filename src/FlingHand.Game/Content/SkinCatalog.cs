using System.Text.Json;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content;

/// <summary>The hand skins read from assets/skins/skins.json, in shop order.</summary>
public sealed class SkinCatalog
{
    public List<HandSkin> All { get; } = new();
    public List<HandSkin> Progress { get; } = new();
    public List<HandSkin> Chest { get; } = new();
    public HandSkin Default { get; private set; } = new() { id = "skin_default" };
    public List<string> Errors { get; } = new();

    public static SkinCatalog Load(string? assetsRoot = null)
    {
        var catalog = new SkinCatalog();
        string path = Path.Combine(assetsRoot ?? GameAssets.Root, "skins", "skins.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            foreach (var s in root.GetProperty("skins").EnumerateArray())
            {
                string id = s.GetProperty("id").GetString() ?? "skin001";
                var skin = new HandSkin
                {
                    id = id,
                    Title = s.TryGetProperty("Title", out var t) ? t.GetString() ?? "NEW HAND" : "NEW HAND",
                    unlockLevel = s.TryGetProperty("unlockLevel", out var u) ? u.GetInt32() : -1,
                    secondaryUnlockLevel = s.TryGetProperty("secondaryUnlockLevel", out var su) ? su.GetInt32() : -1,
                    category = s.TryGetProperty("category", out var c) ? c.GetString() ?? "common" : "common",
                    handMaterial = MaterialOf(s, "handMaterial", id + "/hand"),
                    sleeveMaterial = MaterialOf(s, "sleeveMaterial", id + "/sleeve"),
                    rayColor = Color(s, "rayColor", Rgba.White),
                };
                if (s.TryGetProperty("icon", out var icon))
                    skin.icon = new HandSkinIcon(Color(icon, "top", Rgba.White), Color(icon, "bottom", Rgba.Gray));
                if (s.TryGetProperty("look", out var look)) skin.look = LookOf(look, id, catalog.Errors);
                catalog.All.Add(skin);
                if (s.TryGetProperty("progress", out var p) && p.ValueKind == JsonValueKind.True) catalog.Progress.Add(skin);
                if (s.TryGetProperty("chest", out var ch) && ch.ValueKind == JsonValueKind.True) catalog.Chest.Add(skin);
            }
            string def = root.TryGetProperty("defaultSkin", out var d) ? d.GetString() ?? "skin_default" : "skin_default";
            catalog.Default = catalog.All.FirstOrDefault(k => k.id == def) ?? catalog.All.FirstOrDefault() ?? catalog.Default;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            catalog.Errors.Add($"skins/skins.json: {e.Message}");
        }
        return catalog;
    }

    /// <summary>A skin's accessory; an unknown one is named and the hand goes plain.</summary>
    private static HandLook LookOf(JsonElement look, string id, List<string> errors)
    {
        var accent = Color(look, "accent", Rgba.White);
        if (look.ValueKind != JsonValueKind.Object || !look.TryGetProperty("accessory", out var a) || a.ValueKind != JsonValueKind.String)
            return new HandLook(HandAccessory.None, accent);
        string name = a.GetString() ?? "";
        if (Enum.TryParse<HandAccessory>(name, ignoreCase: true, out var accessory) && Enum.IsDefined(accessory))
            return new HandLook(accessory, accent);
        errors.Add($"skins/skins.json: skin '{id}' field 'look.accessory': unknown accessory '{name}'; the hand is shown plain.");
        return new HandLook(HandAccessory.None, accent);
    }

    private static Material MaterialOf(JsonElement s, string key, string name)
    {
        if (!s.TryGetProperty(key, out var m)) return new Material(Rgba.White) { Name = name };
        return new Material(Color(m, "color", Rgba.White)) { Name = name };
    }

    private static Rgba Color(JsonElement o, string key, Rgba fallback)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array) return fallback;
        var c = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return c.Length >= 3 ? new Rgba(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f) : fallback;
    }
}
