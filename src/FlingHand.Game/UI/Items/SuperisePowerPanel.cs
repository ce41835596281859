namespace FlingHand.Game.UI.Items;

/// <summary>The super-power panel over the title: one <see cref="SuperisePowerItem"/> per power.</summary>
public class SuperisePowerPanel : TitleModal
{
}

/// <summary>The player-item panel over the title; its logic is the title button's <see cref="PlayerItemsUI"/>.</summary>
public class PlayerItemsPanel : TitleModal
{
}
