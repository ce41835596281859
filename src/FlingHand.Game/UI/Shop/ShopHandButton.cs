/*
 * Decides whether a shop hand is owned, shows it accordingly and equips it when it is chosen. Both
 * SetSkin overloads work out ownership, go through MarkOwned or SetLocked, and then mark the
 * button selected if its hand is the one in use. A touch runs the base selection first and equips
 * only if the button ends selected. Ordinary hands are kept in GameManager, exchange-code hands in
 * DateManager, whose flag says which of the two kinds is worn.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Shop;

/// <summary>
/// A hand of the shop's page: an ordinary hand or an exchange-code hand. Owned hands can be touched
/// and equip themselves; the others show as silhouettes.
/// </summary>
public class ShopHandButton : SimpleUIButton
{
    public HandSkin? skin;
    public bool isNewSkin;
    public NewHandSkin? newSkin;
    public Transform? activeState;
    public bool alwaysUnlocked;
    public GameEvent onSelect = new();
    /// <summary>
    /// Gates OnTouch and is counted by ShopScene to tell when a category is complete.
    /// </summary>
    public bool unlocked;

    /// <summary>The hand's picture, painted as owned or as a silhouette.</summary>
    public UiImage? picture;

    /// <summary>The small 3D hand that shows and takes the touches of an ordinary hand instead of a picture.</summary>
    public HandSkinsShopButton? model;

    /// <summary>Whether the exchange-code module says the hand of this index is owned (none yet: only the record's flag counts).</summary>
    public static Func<int, bool>? IsUnlockExchage => GameSession.Current?.IsUnlockExchage;

    /// <summary>
    /// Lets MultiButtonsMenu leave these hands' state alone when unselecting is allowed and another
    /// hand is tapped.
    /// </summary>
    public override bool IsExchangeCodeHand => isNewSkin;

    protected override void OnCreated()
    {
        if (isNewSkin) SetSkin(newSkin);
        else SetSkin(skin);
    }

    public void SetSkin(HandSkin? hand)
    {
        skin = hand;
        isNewSkin = false;
        var gm = GameManager.Instance;
        // Any one reason is enough: a locked hand whose id has a stored key is owned. No hand at
        // all counts as not owned.
        bool owned = hand != null && (Engine.Store.Contains(hand.id) || !hand.locked || alwaysUnlocked);
        if (!owned)
        {
            SetLocked();
            return;
        }
        MarkOwned();
        bool exchangeInUse = DateManager.Instance?.isNewSkin ?? false;
        if (gm?.handSkin == null)
        {
            if (gm != null && hand!.id == gm.defaultHandSkin?.id && !exchangeInUse)
            {
                // With no hand in use yet, the default one equips itself through a touch.
                // MarkOwned must come first, because OnTouch ignores a button that is not
                // unlocked.
                OnTouch();
                isSelected = true;
                UpdateState();
            }
        }
        else if (gm.handSkin.id == hand!.id && !exchangeInUse)
        {
            // This hand is already equipped, so it is only marked; a touch would save again and
            // raise onSelect.
            isSelected = true;
            UpdateState();
        }
    }

    public void SetSkin(NewHandSkin? hand)
    {
        newSkin = hand;
        isNewSkin = true;
        // Ownership comes from the session's exchange check by index, not from a stored key;
        // without a session only the record's lock and alwaysUnlocked count.
        bool owned = hand != null && ((IsUnlockExchage?.Invoke(hand.index) ?? false) || !hand.locked || alwaysUnlocked);
        if (!owned)
        {
            SetLocked();
            return;
        }
        MarkOwned();
        var dates = DateManager.Instance;
        if (dates != null && dates.isNewSkin && dates.newSkinIndex == hand!.index)
        {
            isSelected = true;
            UpdateState();
        }
    }

    /// <summary>Recomputes ownership (after a purchase).</summary>
    public void UpdateSkinState()
    {
        if (isNewSkin) { if (newSkin != null) SetSkin(newSkin); }
        else if (skin != null) SetSkin(skin);
    }

    public void SetLocked()
    {
        if (btnSimple != null) btnSimple.Interactable = false;
        activeState?.Owner.SetEnabled(false);
        selectable = false;
        unlocked = false;
        if (picture != null && !isNewSkin) Layout.HandPicture.Paint(picture, skin, owned: false);
        else if (picture != null) Layout.HandPicture.Paint(picture, null, owned: false);
        // The 3D hand recomputes ownership from its own skin and does not call back here, so the
        // two cannot loop.
        model?.UpdateSkinState();
    }

    private void MarkOwned()
    {
        if (btnSimple != null) btnSimple.Interactable = true;
        activeState?.Owner.SetEnabled(true);
        selectable = true;
        unlocked = true;
        if (picture != null) Layout.HandPicture.Paint(picture, isNewSkin ? null : skin);
        model?.UpdateSkinState();
    }

    public override void OnTouch()
    {
        if (!unlocked) return;
        base.OnTouch();
        // A touch that leaves the button unselected equips nothing, yet onSelect below is still
        // raised.
        if (isSelected)
        {
            var dates = DateManager.Instance;
            var gm = GameManager.Instance;
            if (isNewSkin && newSkin != null)
            {
                if (dates != null)
                {
                    if (!dates.IsNewSkin) dates.IsNewSkin = true;
                    dates.NewSkinIndex = newSkin.index;
                }
                if (Exchange.ExchangeManager.Current is { } exchange) exchange.handnewSkin = newSkin;
            }
            else if (skin != null && gm != null)
            {
                // The exchange flag is dropped as the ordinary hand goes on; left set, SetSkin
                // would not mark any ordinary hand as selected.
                if (dates != null && dates.IsNewSkin) dates.IsNewSkin = false;
                gm.handSkin = skin;
                gm.Save();
            }
        }
        onSelect.Invoke(this, static (self, e) => self.Engine.Log.Error($"{self.Name} onSelect listener failed: {e}"));
    }
}
