namespace Quorrel;

/// <summary>One game the feed lets this game promote.</summary>
public sealed class PromotedGame
{
    public string name = "";
    /// <summary>Position in this game's list of the feed, counted before any entry was skipped.</summary>
    public int listId;
    public string bundleId = "";
    public string iosId = "";
    public string impressionIos = "";
    public string impressionAndroid = "";
    public string clickIos = "";
    public string clickAndroid = "";

    public override string ToString() => $"{listId}:{name}";
}
