namespace FlingHand.Game.Services;

/// <summary>
/// What the game controller needs of the advertising facade (`NativeAdManger`): the banner, level
/// statistics, the fade before a scene change, the floating tip and whether the exit panel is up.
/// The facade registers itself in <see cref="AdFacade.Current"/> when it claims its singleton role.
/// </summary>
public interface IAdFacade
{
    void OpenBanner();
    void LevelEnterStat(int level);
    void LevelSueccessStat(int level);
    void LevelFailStat(int level);
    void TranSitionOut();
    void PopTip(string txt_tip);
    bool IsExitPanelActive { get; }
    void OnCloseExit();
}

/// <summary>Where the game controller finds the running game's facade; empty until one exists (calls then do nothing).</summary>
public static class AdFacade
{
    public static IAdFacade? Current
    {
        get => Core.GameSession.Current?.AdFacade;
        set { if (Core.GameSession.Current is { } s) s.AdFacade = value; }
    }
}
