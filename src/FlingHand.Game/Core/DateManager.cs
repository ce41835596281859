/*
 * Holds the exchange-hand choice in memory, loads it from the engine's store on creation and
 * writes it back, flushed at once, whenever a property is set.
 */
namespace FlingHand.Game.Core;

/// <summary>Remembers whether an exchange-code hand is selected, and which.</summary>
public class DateManager : SceneSingleton<DateManager>
{
    /// <summary>
    /// Assigning this field directly changes memory only; the property also stores the value.
    /// </summary>
    public bool isNewSkin;
    public int newSkinIndex = -1;

    protected override void OnCreated()
    {
        // A copy that loses the singleton claim stops here, before reading the store.
        if (!ClaimOrDestroyObject()) return;
        LoadDate();
    }

    public void LoadDate()
    {
        var store = Engine.Store;
        isNewSkin = store.GetInt(StoredKeys.IsNewSkin, 0) == 1;
        newSkinIndex = store.GetInt(StoredKeys.NewSkinIndex, -1);
    }

    public bool IsNewSkin
    {
        get => isNewSkin;
        set
        {
            isNewSkin = value;
            Engine.Store.SetInt(StoredKeys.IsNewSkin, value ? 1 : 0);
            Engine.Store.Flush();
        }
    }

    public int NewSkinIndex
    {
        get => newSkinIndex;
        set
        {
            newSkinIndex = value;
            Engine.Store.SetInt(StoredKeys.NewSkinIndex, value);
            Engine.Store.Flush();
        }
    }
}
