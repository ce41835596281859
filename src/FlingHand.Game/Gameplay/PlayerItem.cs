using FlingHand.Game.Core;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// A purchasable player item. The game controller holds one record per item (its level comes from
/// the store under <see cref="id"/>); the object the hand creates beside itself carries a copy.
/// </summary>
public class PlayerItem : Component
{
    /// <summary>The purchase screen stops upgrading here; a stored level above it reads as it.</summary>
    public const int MaxLevel = 10;

    public string id = "uniqueID";
    public int level;
    public int startPrice = 200;

    /// <summary>What each level already bought adds to the price (tuned).</summary>
    public int priceStep = 50;

    /// <summary>The object template this record describes; the player hand creates it beside the hand.</summary>
    public ObjectTemplate? template;

    public virtual int getPrice() => startPrice + level * priceStep;

    /// <summary>Adds a level, reports it and stores it under the id.</summary>
    public virtual void Upgrade()
    {
        level++;
        // Records live on the game controller, not in the scene: the running game is the caller's.
        ActiveEngine.Current?.Services.Get<Runtime.Platform.IAnalyticsService>()?.DesignEvent("UI:PowerUp1:Level" + level);
        Save();
    }

    public virtual void Save() => GameManager.Instance?.Progress.StoreItemLevel(id, level);

    /// <summary>Copies the record's values onto the copy carried by a created item object.</summary>
    public void CopyTo(PlayerItem copy)
    {
        copy.id = id;
        copy.level = level;
        copy.startPrice = startPrice;
        copy.priceStep = priceStep;
        copy.template = template;
    }
}
