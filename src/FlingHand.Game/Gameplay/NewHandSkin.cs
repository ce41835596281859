using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// The record of one exchange-code hand as the player hand uses it: its id and its own 3D model.
/// The exchange-code module fills the rest of the record (code digits, icon).
/// </summary>
public class NewHandSkin
{
    public string id = "skin001";
    public string Title = "NEW HAND";
    public int index = -1;
    public bool locked = true;

    /// <summary>The hand's own model; its root carries an <see cref="IAlternativeHandModel"/>.</summary>
    public ObjectTemplate? objHand;
    public string code = "";

    public override string ToString() => id;
}

/// <summary>An alternative hand model shown instead of the standard hand: plays its own poses.</summary>
public interface IAlternativeHandModel
{
    void PlayIdle();
    void PlayOpen();
    void PlayThumbUp();
}
