/*
 * Loads the hand skins from skins.json into All and files the same objects, by their flags, into
 * Progress and Chest. Load is the way in: it opens the document through a CatalogReader, walks the
 * skins array once, and has LookOf and MaterialOf turn the nested objects into a look and
 * materials. A bad value is reported and replaced by a plain default, while an entry with no
 * usable id is dropped. Problems collect in Errors, so a caller should check that list as well as
 * the skins.
 */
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
    /// <summary>
    /// Stands in until Load picks a real skin, and stays when none could be read; in that case it
    /// is not a member of All.
    /// </summary>
    public HandSkin Default { get; private set; } = new() { id = "skin_default" };
    public List<string> Errors { get; } = new();

    public static SkinCatalog Load(string? assetsRoot = null)
    {
        var catalog = new SkinCatalog();
        string path = Path.Combine(assetsRoot ?? GameAssets.Root, "skins", "skins.json");
        var read = new CatalogReader("skins/skins.json", catalog.Errors);
        using var doc = read.Open(path);
        // With no document the caller still gets a usable catalog: empty lists and the built-in
        // Default.
        if (doc == null) return catalog;
        var root = doc.RootElement;
        foreach (var (s, at) in read.Array(root, "skins"))
        {
            string? id = read.String(s, "id", at, null);
            // The id is checked before anything else because the duplicate test and the material
            // names below depend on it.
            if (string.IsNullOrEmpty(id))
            {
                read.Error(CatalogReader.Join(at, "id"), "is missing; the skin is left out");
                continue;
            }
            // The comparison is case-sensitive and covers only the skins kept so far, so the first
            // entry with an id wins.
            if (catalog.All.Any(k => k.id == id))
            {
                read.Error(CatalogReader.Join(at, "id"), $"'{id}' is used twice; the second is left out");
                continue;
            }
            var skin = new HandSkin
            {
                id = id,
                Title = read.String(s, "Title", at, "NEW HAND") ?? "NEW HAND",
                unlockLevel = read.Int(s, "unlockLevel", at, -1),
                secondaryUnlockLevel = read.Int(s, "secondaryUnlockLevel", at, -1),
                category = read.String(s, "category", at, "common") ?? "common",
                handMaterial = MaterialOf(read, s, "handMaterial", at, id + "/hand"),
                sleeveMaterial = MaterialOf(read, s, "sleeveMaterial", at, id + "/sleeve"),
                rayColor = read.Color(s, "rayColor", at, Rgba.White),
            };
            // A missing icon leaves the skin's own initial value and is no error; one of the wrong
            // kind is reported, but the skin is still kept.
            if (s.TryGetProperty("icon", out var icon))
            {
                string iconAt = CatalogReader.Join(at, "icon");
                if (icon.ValueKind == JsonValueKind.Object)
                    skin.icon = new HandSkinIcon(read.Color(icon, "top", iconAt, Rgba.White), read.Color(icon, "bottom", iconAt, Rgba.Gray));
                else read.Error(iconAt, "must be an object");
            }
            if (s.TryGetProperty("look", out var look)) skin.look = LookOf(read, look, CatalogReader.Join(at, "look"), id);
            catalog.All.Add(skin);
            // The two flags are independent, so a skin can be in both lists, in one, or in All
            // alone.
            if (read.Bool(s, "progress", at, false)) catalog.Progress.Add(skin);
            if (read.Bool(s, "chest", at, false)) catalog.Chest.Add(skin);
        }
        string def = read.String(root, "defaultSkin", "", "skin_default") ?? "skin_default";
        // Falls back in steps: the skin named by defaultSkin, then the first one loaded, then the
        // built-in placeholder, so Default is not null.
        catalog.Default = catalog.All.FirstOrDefault(k => k.id == def) ?? catalog.All.FirstOrDefault() ?? catalog.Default;
        return catalog;
    }

    /// <summary>A skin's accessory; an unknown one is named and the hand goes plain.</summary>
    private static HandLook LookOf(CatalogReader read, JsonElement look, string at, string id)
    {
        if (look.ValueKind != JsonValueKind.Object)
        {
            read.Error(at, "must be an object; the hand is shown plain");
            return new HandLook(HandAccessory.None, Rgba.White);
        }
        // The accent is read before the accessory so that it is kept even when the accessory turns
        // out to be missing or unknown.
        var accent = read.Color(look, "accent", at, Rgba.White);
        string? name = read.String(look, "accessory", at, null);
        if (string.IsNullOrEmpty(name)) return new HandLook(HandAccessory.None, accent);
        // TryParse also accepts numbers, so a text like "999" would parse; IsDefined rejects a
        // value that has no named member.
        if (Enum.TryParse<HandAccessory>(name, ignoreCase: true, out var accessory) && Enum.IsDefined(accessory))
            return new HandLook(accessory, accent);
        read.Error(CatalogReader.Join(at, "accessory"), $"skin '{id}': unknown accessory '{name}'; the hand is shown plain");
        return new HandLook(HandAccessory.None, accent);
    }

        /// <summary>
        /// Gives a white material when the key is absent, and a white one plus an error when its
        /// value is not an object. The element s must itself be an object, since TryGetProperty
        /// throws on other kinds.
        /// </summary>
        private static Material MaterialOf(CatalogReader read, JsonElement s, string key, string at, string name)
    {
        if (!s.TryGetProperty(key, out var m)) return new Material(Rgba.White) { Name = name };
        if (m.ValueKind != JsonValueKind.Object)
        {
            read.Error(CatalogReader.Join(at, key), "must be an object");
            return new Material(Rgba.White) { Name = name };
        }
        return new Material(read.Color(m, "color", CatalogReader.Join(at, key), Rgba.White)) { Name = name };
    }
}
