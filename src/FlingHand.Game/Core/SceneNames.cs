namespace FlingHand.Game.Core;

/// <summary>Names of the game's scenes, in build order (the loading screen is position 0, the loader 1).</summary>
public static class SceneNames
{
    public const string Loading = "Loading";
    public const string Loader = "Loader";
    public const string Main = "Main";
    public const string Shop = "Shop";
    public const string BasketChallenge = "BasketChallenge";
    public const string DebugMenu = "DebugMenu";

    // Developer scenes, reached with --scene.
    public const string Blank = "Blank";
    public const string Showcase = "Showcase";
    public const string UiShowcase = "UiShowcase";
}
