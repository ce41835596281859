using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Ui;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Meta;

/// <summary>
/// The main scene's controller and screens over a scripted level, with the chest screen and a
/// small catalogue of hands: a default hand, six ordinary ones (unlock levels 5, 10, …, 30),
/// three chest hands and three progress hands.
/// </summary>
public sealed class MetaScreens : IDisposable
{
    public MetaScreens(Action<GameManager>? progress = null, SettingsStore? store = null, Action<ScriptedLevel>? level = null)
    {
        Game = new ScreenTestGame(e =>
        {
            var gm = GameManager.Instance!;
            Screens = GameScreens.BuildParts(e);
            ChestRoot = ChestScreenLayout.Build(e);
            var controller = new SceneObject("MainScene");
            Scene = controller.AddComponent(new MainScene { ChestScreenPrefab = ChestRoot });
            e.Spawn(controller);
            var levelObject = new SceneObject("Level");
            Level = levelObject.AddComponent<ScriptedLevel>();
            Level.totalEnemies = 2;
            Level.coinsValue = 100;
            level?.Invoke(Level);
            e.Spawn(levelObject);
            gm.level = Level;
            gm.player = e.Spawn(new SceneObject("Player")).AddComponent<Player>();
            progress?.Invoke(gm);
        }, store, author: Catalogue);
    }

    public static HandSkin Skin(string id, int unlockLevel = -1, string category = "common") =>
        new() { id = id, Title = id, unlockLevel = unlockLevel, category = category };

    /// <summary>The scene data of the controller: hands of every list, locked as the store says at load.</summary>
    public static void Catalogue(GameManager gm)
    {
        var def = Skin("skin_default");
        def.locked = false;
        var ordinary = Enumerable.Range(1, 6).Select(i => Skin("hand" + i, i * 5)).ToArray();
        var chest = Enumerable.Range(1, 3).Select(i => Skin("chest" + i, 100 + i)).ToArray();
        var progress = Enumerable.Range(1, 3).Select(i => Skin("progress" + i, 200 + i)).ToArray();
        gm.defaultHandSkin = def;
        gm.handSkin = def;
        gm.allSkins = new[] { def }.Concat(ordinary).Concat(chest).Concat(progress).ToArray();
        gm.chestSkins = chest;
        gm.progressSkins = progress;
    }

    public ScreenTestGame Game { get; }
    public ScriptedLevel Level { get; private set; } = null!;
    public GameScreens.Parts Screens { get; private set; } = null!;
    public SceneObject ChestRoot { get; private set; } = null!;
    public MainScene Scene { get; private set; } = null!;
    public GameManager Gm => Game.Game;

    public T? Find<T>() where T : class => Game.Engine.Objects.FindComponent<T>();

    /// <summary>Starts play with a tap on the ground and kills every enemy.</summary>
    public void Win()
    {
        Game.Driver.Tap(new System.Numerics.Vector2(270, 330));
        for (int i = 0; i < Level.totalEnemies; i++) Level.Kill();
        Game.Frames(2);
        Assert.Equal(State.Win, Gm.currentState);
    }

    public void Dispose() => Game.Dispose();
}
