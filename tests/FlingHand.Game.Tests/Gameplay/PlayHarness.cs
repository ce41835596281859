using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Content.Levels;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Gameplay;

/// <summary>
/// The game's real "Main" scene (cameras, hand, ground, controller) in a headless engine, with the
/// level chosen by the test: a level file written inline, or one of the shipped ones.
/// </summary>
internal sealed class PlayHarness : IDisposable
{
    private PlayHarness(GameHarness game) => Game = game;

    public GameHarness Game { get; }
    public Engine Engine => Game.Engine;
    public GameManager Gm => Game.Gm;
    public Level Level => Gm.level ?? throw new InvalidOperationException("no level");
    public GravityGunPointer Gun => Gm.player!.gravityGun!;
    public Camera Camera => Engine.Cameras().Main!;
    public float Now => (float)Engine.Clock.Time;

    /// <summary>Starts "Main" and then plays <paramref name="levelJson"/> (reloading the scene with it).</summary>
    public static PlayHarness WithLevel(string levelJson, Action<GameManager>? before = null, SettingsStore? store = null, float frameDelta = 1f / 60f)
    {
        var h = new PlayHarness(GameHarness.Start(GameScenes.CreateRegistry(), "Main", store: store ?? SettingsStore.InMemory(), frameDelta: frameDelta));
        h.Game.Driver.RunFrames(1);
        var file = LevelFileReader.Parse(levelJson, "test/level");
        var content = GameSession.Of(h.Game.Engine).Content;
        h.Gm.overrideLevel = new ObjectTemplate("test/level",
            e => LevelBuilder.Build(e, file, LevelTuning.None, content.Templates, content.Themes.Find));
        before?.Invoke(h.Gm);
        h.Reload();
        return h;
    }

    /// <summary>Starts "Main" with the shipped level list at the given index.</summary>
    public static PlayHarness WithShippedLevel(int levelIndex)
    {
        var h = new PlayHarness(GameHarness.Start(GameScenes.CreateRegistry(), "Main", store: SettingsStore.InMemory()));
        h.Game.Driver.RunFrames(1);
        if (h.Gm.levelIndex != levelIndex)
        {
            h.Gm.levelIndex = levelIndex;
            h.Reload();
        }
        return h;
    }

    public void Reload()
    {
        var old = Gm.level;
        Engine.Scenes.LoadScene("Main");
        Game.Driver.StepUntil(() => Gm.level != null && !ReferenceEquals(Gm.level, old), 20, "the level to reload");
        Game.Driver.RunFrames(1);
    }

    /// <summary>Taps the sky to go from Start to Playing (after the task tutorial's button, when the HUD shows it).</summary>
    public void StartPlaying()
    {
        var hud = Engine.Objects.FindComponent<FlingHand.Game.UI.InGameUI>();
        var tutorialButton = hud?.tutoStartButtons.FirstOrDefault(b => b.Object.EnabledInTree);
        if (tutorialButton != null)
        {
            var rect = tutorialButton.GetComponent<FlingHand.Runtime.UI.UiRect>()!;
            rect.FindComponentUpward<FlingHand.Runtime.UI.Canvas>()!.EnsureLayout();
            Game.Driver.Tap(rect.ScreenRect.Center);
        }
        Game.Driver.Tap(new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height * 0.93f));
        Game.Driver.RunFrames(1);
        Assert.Equal(State.Playing, Gm.currentState);
    }

    public T[] All<T>(bool includeInactive = true) where T : class => Level.FindComponentsDownward<T>(includeInactive);

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Puts the finger down on a world point and holds it until the hand has handled the touch.</summary>
    public void Press(Vector3 world)
    {
        Game.Driver.Press(ScreenOf(world));
        // A frame may pass without a physics step; the hand sees the touch on the next one.
        if (Gun.target == null) Game.Driver.RunFrames(1);
    }

    public void RunSeconds(float seconds) => Game.Driver.AdvanceSeconds(seconds);

    public void RunUntil(Func<bool> condition, float maxSeconds, string what) =>
        Game.Driver.StepUntil(condition, (int)(maxSeconds * 60) + 1, what);

    public void Dispose() => Game.Dispose();
}
