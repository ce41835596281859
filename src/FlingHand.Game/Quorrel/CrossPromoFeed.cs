using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorrel;

/// <summary>
/// Reads the promoted-games feed: "waterFalls" → this game → the names it may promote (the
/// position is the list id), and "games" → each name's store ids, with the tracking addresses
/// under the promoting game's own entry. Missing values read as empty; a name that is not a plain
/// file name is skipped and named in the warnings, as its clip would be stored under it.
/// </summary>
public static class CrossPromoFeed
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 };

    /// <summary>Whether <paramref name="json"/> is a feed at all (a JSON object), so a download is worth keeping.</summary>
    public static bool LooksLikeFeed(string json)
    {
        try { return JsonNode.Parse(json, null, Options) is JsonObject; }
        catch (JsonException) { return false; }
    }

    public static List<PromotedGame> Parse(string json, string thisGameName, Action<string>? warn = null)
    {
        var games = new List<PromotedGame>();
        JsonObject? root;
        try { root = string.IsNullOrWhiteSpace(json) ? null : JsonNode.Parse(json, null, Options) as JsonObject; }
        catch (JsonException e)
        {
            warn?.Invoke($"crosspromo.json: not readable JSON ({e.Message})");
            return games;
        }
        if (root == null) return games;

        var list = (root["waterFalls"] as JsonObject)?[thisGameName];
        IEnumerable<JsonNode?> names = list switch
        {
            JsonArray array => array,
            JsonObject obj => obj.Select(p => p.Value),
            _ => Array.Empty<JsonNode?>(),
        };
        var entries = root["games"] as JsonObject;
        var own = entries?[thisGameName] as JsonObject;
        int position = 0;
        foreach (var node in names)
        {
            int listId = position++;
            string name = Text(node);
            if (!Utils.IsPlainFileName(name))
            {
                warn?.Invoke($"crosspromo.json: waterFalls.{thisGameName}[{listId}] '{name}' is not a plain name; skipped");
                continue;
            }
            var entry = entries?[name] as JsonObject;
            games.Add(new PromotedGame
            {
                name = name,
                listId = listId,
                bundleId = Text(entry?["bundleId"]),
                iosId = Text(entry?["iosId"]),
                impressionIos = Tracking(own, "ios", "impression", name),
                impressionAndroid = Tracking(own, "android", "impression", name),
                clickIos = Tracking(own, "ios", "click", name),
                clickAndroid = Tracking(own, "android", "click", name),
            });
        }
        return games;
    }

    private static string Tracking(JsonObject? own, string platform, string kind, string name) =>
        Text(((own?[platform] as JsonObject)?[kind] as JsonObject)?[name]);

    private static string Text(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";
}
