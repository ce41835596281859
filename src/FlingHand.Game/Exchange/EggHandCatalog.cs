using System.Text.Json;
using FlingHand.Game.Content;
using FlingHand.Game.Gameplay;

namespace FlingHand.Game.Exchange;

/// <summary>
/// The egg hands and their exchange codes as the game ships them (assets/exchange/egg-hands.json).
/// Read entry by entry: a bad entry is named (file and field) and left out, the good ones stay; a
/// bad look value falls back alone. The records are fresh on every load, since play changes them.
/// </summary>
public sealed class EggHandCatalog
{
    public const string FileName = "exchange/egg-hands.json";
    public const int HandCount = 11;
    public const int CodeLength = 6;
    public const string DefaultTitleId = "egg_hand";
    public const string IdPrefix = "egg_";

    private readonly Dictionary<string, int> _codeToIndex = new(StringComparer.Ordinal);

    private EggHandCatalog(NewHandSkin[] hands, List<string> errors)
    {
        Hands = hands;
        Errors = errors;
        foreach (var h in hands) if (h.code.Length > 0) _codeToIndex[h.code] = h.index;
    }

    /// <summary>Position = exchange index; an index whose entry was bad holds a hand without a code (it can never be redeemed).</summary>
    public IReadOnlyList<NewHandSkin> Hands { get; }

    /// <summary>Every fault found, each naming the file and the field.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>The exchange index of exactly this code text, or −1.</summary>
    public int IndexOfCode(string code) => code != null && _codeToIndex.TryGetValue(code, out int i) ? i : -1;

    public static EggHandCatalog Load(string? assetsRoot = null)
    {
        string root = assetsRoot ?? Runtime.Platform.PlatformSettings.AssetsFolder;
        return Read(Path.Combine(root, FileName), FileName);
    }

    /// <summary>Reads a table from <paramref name="path"/>; <paramref name="name"/> is how faults name the file.</summary>
    public static EggHandCatalog Read(string path, string name)
    {
        var errors = new List<string>();
        var reader = new CatalogReader(name, errors);
        var hands = new NewHandSkin?[HandCount];
        var seenCodes = new HashSet<string>(StringComparer.Ordinal);
        var seenIds = new HashSet<string>(StringComparer.Ordinal);
        using (var doc = reader.Open(path))
        {
            if (doc != null)
                foreach (var (item, at) in reader.Array(doc.RootElement, "hands"))
                {
                    var hand = Entry(reader, item, at, hands, seenCodes, seenIds);
                    if (hand != null) hands[hand.index] = hand;
                }
        }
        for (int i = 0; i < HandCount; i++)
        {
            if (hands[i] != null) continue;
            errors.Add($"{name}: hands: no valid entry for index {i}; that hand cannot be redeemed");
            hands[i] = new NewHandSkin { id = $"egg_hand_{i}", index = i, Title = DefaultTitleId, titleId = DefaultTitleId, look = EggLook.Default };
        }
        return new EggHandCatalog(hands!, errors);
    }

    private static NewHandSkin? Entry(CatalogReader r, JsonElement item, string at, NewHandSkin?[] hands, HashSet<string> codes, HashSet<string> ids)
    {
        int index = r.Int(item, "index", at, -1);
        if (index < 0 || index >= HandCount) { r.Error(CatalogReader.Join(at, "index"), $"must be a whole number from 0 to {HandCount - 1}"); return null; }
        if (hands[index] != null) { r.Error(CatalogReader.Join(at, "index"), $"{index} is given twice; the first entry is kept"); return null; }

        string code = r.String(item, "code", at, null) ?? "";
        if (code.Length != CodeLength || !code.All(char.IsAsciiDigit))
        {
            r.Error(CatalogReader.Join(at, "code"), $"must be {CodeLength} decimal digits as text");
            return null;
        }
        if (!codes.Add(code)) { r.Error(CatalogReader.Join(at, "code"), $"{code} belongs to another hand already"); return null; }

        string id = r.String(item, "id", at, null) ?? "";
        if (id.Length == 0 || id.Length > 64 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
        {
            r.Error(CatalogReader.Join(at, "id"), "must be 1 to 64 letters, digits or '_'");
            return null;
        }
        // The id is the key the revealed digits are stored under: outside "egg_" it could overwrite the coins or a hand's ownership.
        if (!id.StartsWith(IdPrefix, StringComparison.Ordinal))
        {
            r.Error(CatalogReader.Join(at, "id"), $"'{id}' must start with '{IdPrefix}': it is stored beside the player's progress");
            return null;
        }
        if (!ids.Add(id)) { r.Error(CatalogReader.Join(at, "id"), $"'{id}' is used by another hand"); return null; }

        string title = r.String(item, "title", at, null) ?? DefaultTitleId;
        var look = Look(r, item, CatalogReader.Join(at, "look"));
        return new NewHandSkin { id = id, Title = title, titleId = title, index = index, code = code, look = look };
    }

    private static EggLook Look(CatalogReader r, JsonElement entry, string at)
    {
        var d = EggLook.Default;
        if (!entry.TryGetProperty("look", out var o)) return d;
        if (o.ValueKind != JsonValueKind.Object) { r.Error(at, "must be an object"); return d; }
        return new EggLook(
            r.Color(o, "shell", at, d.Shell),
            r.Color(o, "accent", at, d.Accent),
            r.Color(o, "skin", at, d.Skin),
            Named(r, o, "shape", at, d.Shape),
            Named(r, o, "pattern", at, d.Pattern),
            Named(r, o, "crown", at, d.Crown));
    }

    private static T Named<T>(CatalogReader r, JsonElement o, string key, string at, T fallback) where T : struct, Enum
    {
        string? text = r.String(o, key, at, null);
        if (text == null) return fallback;
        // Names only: a number would slip through Enum.TryParse.
        if (text.Length > 0 && char.IsAsciiLetter(text[0]) && Enum.TryParse<T>(text, ignoreCase: true, out var v)) return v;
        r.Error(CatalogReader.Join(at, key), $"'{text}' is not one of {string.Join(", ", Enum.GetNames<T>()).ToLowerInvariant()}");
        return fallback;
    }
}
