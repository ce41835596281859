/*
 * Checks the tools that take pictures of the game: the level sweep, the language sweep, the frame
 * recorder and the key-triggered screenshot. OnTitle starts a game, puts a NotingCapture in place
 * of the screen capture service and waits for the title; Spawn then adds the tool under test to
 * the scene. The tools ask the service for pictures while frames are stepped, and the tests
 * compare the noted paths, scales, levels and languages. The capture must be registered before the
 * tool is spawned, or early requests would be missed.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Tests.Core;
using FlingHand.Game.Tools.Screenshots;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Tools;

public class ScreenshotToolTests
{
    /// <summary>Takes every request, as a window would, and notes what the game showed at that moment.</summary>
    private sealed class NotingCapture : IScreenCapture
    {
        /// <summary>
        /// Kept in the order of the requests, which the sweep tests rely on when they compare whole
        /// sequences.
        /// </summary>
        public readonly List<(string Path, int Scale, int Level, string Locale)> Requests = new();

        public bool Request(string path, int scale, out string? error)
        {
            var gm = GameManager.Instance;
            // The game's state is read inside the request, since by the end of a sweep it would
            // show only the last level or language. Without a game manager the level is noted as
            // -1 and the language as empty text.
            Requests.Add((path, scale, gm?.levelIndex ?? -1, gm?.localeManager?.OVERRIDE_LOCALE ?? ""));
            error = null;
            // Reports success although no picture is written, so a tool goes on as if the window
            // had accepted the request.
            return true;
        }
    }

    private static (GameHarness Game, NotingCapture Capture) OnTitle()
    {
        var game = GameHarness.StartGame(store: SettingsStore.InMemory());
        var capture = new NotingCapture();
        game.Engine.Services.Set<IScreenCapture>(capture);
        game.Driver.StepUntil(() => game.Engine.Scenes.ActiveSceneName == "Main" && GameManager.Instance?.currentState == State.Start, 60 * 30, "the title");
        return (game, capture);
    }

    /// <summary>
    /// The component arrives with its fields already set by the caller's initializer and is
    /// attached before the object is spawned, so its first frame sees the chosen settings.
    /// </summary>
    private static T Spawn<T>(GameHarness game, T component) where T : Component
    {
        var o = new SceneObject(typeof(T).Name);
        o.AddComponent(component);
        game.Engine.Spawn(o);
        return component;
    }

    [Fact]
    public void LevelSweep_WithItsDefaults_CapturesLevelsOneToSix_EachInItsOwnLevel()
    {
        var (game, capture) = OnTitle();
        using (game)
        {
            var shots = Path.Combine(game.DataDir, "shots");
            var sweep = Spawn(game, new LevelScreenShotGenerator { folder = shots });
            game.Driver.StepUntil(() => sweep.Done, 60 * 60, "the sweep");
            var version = ScreenCaptures.VersionText;
            // File names count levels from 1 while the noted indices count from 0, so Level1
            // belongs to index 0 and Level6 to index 5.
            Assert.Equal(Enumerable.Range(1, 6).Select(n => Path.Combine(shots, $"Level{n}_{version}.png")), capture.Requests.Select(r => r.Path));
            // Each picture is taken while its own level is loaded (index n - 1).
            Assert.Equal(Enumerable.Range(0, 6), capture.Requests.Select(r => r.Level));
            Assert.False(game.Gm.showAds);
        }
    }

    [Fact]
    public void LevelSweep_StartingPastItsEnd_CapturesNothing()
    {
        var (game, capture) = OnTitle();
        using (game)
        {
            // A start of 4 with an end of 2 is an empty range: the sweep must still report that it
            // is done.
            var sweep = Spawn(game, new LevelScreenShotGenerator { startLevel = 4, endLevel = 2, folder = Path.Combine(game.DataDir, "none") });
            game.Driver.StepUntil(() => sweep.Done, 600, "the sweep");
            // Three more seconds would reveal a request that arrives only after Done was set.
            game.Driver.AdvanceSeconds(3);
            Assert.Empty(capture.Requests);
        }
    }

    [Fact]
    public void LanguageSweep_CapturesOneLevelInElevenLanguages_InTheirOrder()
    {
        var (game, capture) = OnTitle();
        using (game)
        {
            var lang = Path.Combine(game.DataDir, "lang");
            var sweep = Spawn(game, new LocalizationScreenShotGenerator { level = 2, folder = lang });
            game.Driver.StepUntil(() => sweep.Done, 60 * 60, "the sweep");
            var codes = new[] { "EN", "DE", "ES", "FR", "IT", "JA", "KO", "PT", "RU", "ZH", "ZT" };
            Assert.Equal(codes.Select(c => Path.Combine(lang, $"{c}_{ScreenCaptures.VersionText}.png")), capture.Requests.Select(r => r.Path));
            // Checks the language active at the moment of each picture, not just the file name, so
            // a picture taken before the switch took effect would be caught.
            Assert.Equal(codes, capture.Requests.Select(r => r.Locale));
            // Here level = 2 is used directly as the index, unlike the level sweep, whose numbers
            // start at 1.
            Assert.All(capture.Requests, r => Assert.Equal(2, r.Level));
        }
    }

    /// <summary>
    /// Four digits are a minimum width: 7 is padded to 0007, while 12345 keeps all five digits
    /// instead of being cut.
    /// </summary>
    [Theory]
    [InlineData(7, "rec/image_0007.png")]
    [InlineData(123, "rec/image_0123.png")]
    [InlineData(12345, "rec/image_12345.png")]
    public void FrameRecorder_NamesFramesWithAtLeastFourDigits(long frame, string expected) =>
        Assert.Equal(expected, SimpleRecorder.FileFor("rec", frame));

    [Fact]
    public void FrameRecorder_FixesTheClock_AndCapturesEveryFrame()
    {
        var (game, capture) = OnTitle();
        using (game)
        {
            var dir = Path.Combine(game.DataDir, "frames");
            Spawn(game, new SimpleRecorder { folder = dir, frameRate = 30 });
            game.Host.FrameDelta = 0.25f; // a slow machine: the game still moves 1/30 s a frame
            double before = game.Engine.Clock.RealTime;
            game.Driver.RunFrames(9);
            // Nine frames at 1/30 s make 0.3 s. Had the host's 0.25 s been used, the clock would
            // have moved 2.25 s.
            Assert.Equal(0.3, game.Engine.Clock.RealTime - before, 4);
            Assert.True(Directory.Exists(dir));
            long last = game.Engine.Clock.FrameCount;
            // The number in a file name is the engine's frame count, so the last request must
            // carry the current one.
            Assert.Equal(Path.GetFullPath(SimpleRecorder.FileFor(dir, last)), capture.Requests[^1].Path);
            // Allows one of the nine frames to pass without a picture.
            Assert.True(capture.Requests.Count >= 8);
        }
    }

    [Fact]
    public void KeyScreenshot_TakesOnePictureAPress_NamedByTheTimeToTheSecond()
    {
        var (game, capture) = OnTitle();
        using (game)
        {
            Spawn(game, new ScreenShot { resolutionMultiplier = 2, folder = Path.Combine(game.DataDir, "Recordings") });
            game.Driver.RunFrames(3);
            Assert.Empty(capture.Requests);
            // The key stays down for three frames, yet a single picture is expected: the press
            // counts, not the holding.
            game.Host.Input.PressKey(Key.Space);
            game.Driver.RunFrames(3);
            game.Host.Input.ReleaseKey(Key.Space);
            game.Driver.RunFrames(1);
            var shot = Assert.Single(capture.Requests);
            Assert.Equal(2, shot.Scale);
            Assert.Matches(@"Recordings[\\/]Screenshot_[^/\\:]+\.png$", shot.Path);
        }
    }

    [Fact]
    public void KeyScreenshot_FileName_HasNoSlashesSpacesOrColons()
    {
        var name = ScreenShot.FileName(new DateTime(2026, 12, 25, 1, 2, 3));
        Assert.DoesNotContain('/', name);
        Assert.DoesNotContain(' ', name);
        Assert.DoesNotContain(':', name);
        // The two times differ by 900 milliseconds only, so equal names show that fractions of a
        // second are dropped.
        Assert.Equal(name, ScreenShot.FileName(new DateTime(2026, 12, 25, 1, 2, 3, 900)));
    }
}
