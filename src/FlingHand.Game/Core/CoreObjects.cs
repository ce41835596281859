using FlingHand.Game.Gameplay;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Core;

/// <summary>
/// The long-lived service objects a scene brings along. Every scene that can be the first to run
/// spawns them; copies a later scene brings destroy themselves, so the first instance wins.
/// </summary>
public static class CoreObjects
{
    public const string LocaleTableAsset = "locale/locale.json";

    /// <summary>Fills the controller's scene data when a caller gives no author of its own (the game's content).</summary>
    public static Action<GameManager>? DefaultAuthor
    {
        get => GameSession.Current?.DefaultAuthor;
        set { if (GameSession.Current is { } s) s.DefaultAuthor = value; }
    }

    /// <summary>
    /// Spawns the date manager, the purchase manager and the game controller (whose progress loads
    /// now, on its creation). <paramref name="author"/> fills the controller's scene data (skins,
    /// level groups, items, effects) before it is created.
    /// </summary>
    public static GameManager SpawnServices(Engine engine, Action<GameManager>? author = null)
    {
        engine.Spawn(new SceneObject(nameof(DateManager))).AddComponent<DateManager>();
        engine.Spawn(new SceneObject(nameof(IAPManager))).AddComponent<IAPManager>();
        // After the date manager: the exchange reads which egg hand is in use.
        engine.Spawn(new SceneObject(nameof(Exchange.ExchangeManager))).AddComponent<Exchange.ExchangeManager>();

        var obj = new SceneObject(nameof(GameManager));
        var gm = obj.AddComponent<GameManager>();
        gm.localeJson = ReadLocaleTable(engine);
        gm.defaultHandSkin = new HandSkin { id = "skin_default", Title = "Classic", locked = false };
        gm.handSkin = gm.defaultHandSkin;
        gm.allSkins = new[] { gm.defaultHandSkin };
        (author ?? GameSession.Of(engine).DefaultAuthor)?.Invoke(gm);
        engine.Spawn(obj);
        return GameSession.Of(engine).Manager is { } held && Component.IsAlive(held) ? held : gm;
    }

    /// <summary>The shipped locale table's text; null (logged) when it cannot be read.</summary>
    public static string? ReadLocaleTable(Engine engine)
    {
        var path = Path.Combine(Runtime.Platform.PlatformSettings.AssetsFolder, LocaleTableAsset);
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"Locale table '{path}' unreadable: {e.Message}");
            return null;
        }
    }
}
