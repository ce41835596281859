using FlingHand.Game.Content.Levels;
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Core;

namespace FlingHand.Game.Content;

/// <summary>
/// Everything the game ships as data: templates, themes, skins and level groups. Each game loads its
/// own (<see cref="Core.GameSession.Content"/>): play changes skins and materials. <see cref="Equip"/> hands it to a game controller before its creation step runs.
/// </summary>
public sealed class GameContent
{
    public required TemplateRegistry Templates { get; init; }
    public required ThemeCatalog Themes { get; init; }
    public required SkinCatalog Skins { get; init; }
    public required LevelCatalog Levels { get; init; }

    private Runtime.Core.Engine? _reportedTo;

    public static GameContent Load(string? assetsRoot = null)
    {
        var templates = GameTemplates.Create();
        var themes = ThemeCatalog.Load(templates, assetsRoot);
        return new GameContent
        {
            Templates = templates,
            Themes = themes,
            Skins = SkinCatalog.Load(assetsRoot),
            Levels = LevelCatalog.Load(templates, themes, assetsRoot),
        };
    }

    /// <summary>Sets the game controller's scene-authored fields: level groups, theme, skins and effects.</summary>
    public void Equip(GameManager gm)
    {
        // The player still gets a game; the maintainer gets every fault by file and field, once a run
        // (the controller is not in an engine yet, and every scene that can come first equips one).
        if (ActiveEngine.Current is { } engine && !ReferenceEquals(engine, _reportedTo))
        {
            _reportedTo = engine;
            foreach (var e in Themes.Errors.Concat(Skins.Errors).Concat(Levels.Errors.Select(e => e.Message)))
                engine.Log.Error("Game file fault: " + e);
        }
        gm.LevelGroupA ??= Levels.Group("LevelGroupA");
        gm.LevelGroupB ??= Levels.Group("LevelGroupB");
        gm.LevelGroupC ??= Levels.Group("LevelGroupC");
        if (gm.Levels.Length == 0 && gm.LevelGroupA != null) gm.Levels = gm.LevelGroupA.levels;
        gm.defaultTheme ??= Themes.Default;
        if (Skins.All.Count > 0)
        {
            gm.allSkins = Skins.All.ToArray();
            gm.progressSkins = Skins.Progress.ToArray();
            gm.chestSkins = Skins.Chest.ToArray();
            gm.defaultHandSkin = Skins.Default;
            gm.handSkin = Skins.Default;
        }
        if (gm.playerItems.Length == 0)
        {
            var items = ActiveEngine.Current is { } e ? Tuning.GameTuning.Of(e).Items : new Tuning.ItemTuning();
            gm.playerItems = ItemTemplates.Records(Templates, items);
        }
        GameTemplates.AssignEffects(gm, Templates);
    }
}
