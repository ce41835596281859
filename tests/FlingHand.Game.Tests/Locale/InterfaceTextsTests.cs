/*
 * Guards the game's texts from two sides. Static checks compare the ids in TextIds with the
 * shipped locale table and scan the game's sources for Chinese literals outside log calls. Running
 * checks play through the screens with ScreensOverLevel, or start a HeadlessHost, in a chosen
 * language and read the labels that are enabled. Both sides share HasChinese, and the static ones
 * find the repository through Root, so they need the source tree and not just the built tests.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Platform;
using FlingHand.Game.Locale;
using FlingHand.Game.Tests.Ui;
using FlingHand.Game.UI;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Locale;

/// <summary>Every text a player reads comes from the locale table, complete in Chinese and English.</summary>
public partial class InterfaceTextsTests
{
    private static readonly string Root = FindRoot();

    /// <summary>
    /// Reads the ids by reflection from the public string constants, so a constant added to TextIds
    /// is checked without touching this test.
    /// </summary>
    private static IEnumerable<string> CodeIds() =>
        typeof(TextIds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);

    private static Dictionary<string, Dictionary<string, string>> ShippedTable()
    {
        var json = File.ReadAllText(Path.Combine(Root, "assets", "locale", "locale.json"));
        return JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(json)!;
    }

    [Fact]
    public void EveryIdTheCodeUses_HasAChineseAndAnEnglishText_WithTheSamePlaceholders()
    {
        var table = ShippedTable();
        // Problems are gathered and reported together, so one run lists all the gaps in the table.
        var problems = new List<string>();
        foreach (var id in CodeIds())
        {
            if (!table.TryGetValue(id, out var entry)) { problems.Add($"{id}: not in the table"); continue; }
            foreach (var lang in new[] { "ZH", "EN" })
                if (!entry.TryGetValue(lang, out var text) || string.IsNullOrWhiteSpace(text)) problems.Add($"{id}: no {lang} text");
            // The placeholders are compared as sets, since word order differs between languages:
            // "{0} of {1}" matches "{1}: {0}", but a text without {1} does not.
            if (entry.TryGetValue("ZH", out var zh) && entry.TryGetValue("EN", out var en) && !Placeholders(zh).SetEquals(Placeholders(en)))
                problems.Add($"{id}: placeholders differ between ZH and EN");
            if (entry.TryGetValue("EN", out var english) && HasChinese(english)) problems.Add($"{id}: Chinese in the EN text");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void ChineseLiteralsInTheGameLayer_AreOnlyLogLines()
    {
        // Log lines keep the wording the game has always logged; anything else a player would read.
        var offenders = new List<string>();
        var game = Path.Combine(Root, "src", "FlingHand.Game");
        foreach (var path in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes make the folder checks below work on Windows as well.
            var rel = Path.GetRelativePath(Root, path).Replace('\\', '/');
            // The widget showcase is a developer scene that shows both scripts side by side on purpose.
            if (rel.Contains("/bin/") || rel.Contains("/obj/") || rel.EndsWith("UiShowcaseScene.cs")) continue;
            var lines = File.ReadAllLines(path);
            for (int i = 0; i < lines.Length; i++)
            {
                // Lines are judged one at a time and only by their literals, so Chinese in a
                // comment passes. A log call excuses a literal only when both stand on the same
                // line.
                if (!HasChinese(CSharpLiterals.Extract(lines[i]))) continue;
                if (LogCall().IsMatch(lines[i])) continue;
                offenders.Add($"{rel}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.True(offenders.Count == 0, "Interface texts outside the locale table:\n" + string.Join("\n", offenders));
    }

    [Theory]
    [InlineData(GameLanguages.English, "Tap to start", "Level complete!", "Level failed")]
    [InlineData(GameLanguages.Chinese, "点击屏幕开始游戏", "过关成功！", "关卡失败")]
    public void TheScreensAroundALevel_SpeakTheChosenLanguage(string language, string title, string win, string fail)
    {
        bool english = language == GameLanguages.English;
        using (var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 1, language: language))
        {
            Assert.Contains(title, Shown(s));
            s.Screens.Settings.OnOpen();
            // A screen's labels are read only after a frame has run, so that they show the state
            // just set.
            s.Game.Frames(1);
            Assert.Contains(english ? "Privacy policy" : "隐私政策", Shown(s));
            AssertNoChinese(s, english, "title and settings");
            s.Screens.Settings.OnClose();

            s.StartPlay();
            s.Game.Frames(1);
            Assert.Contains(english ? "Drag to grab something, let go to throw it" : "按住屏幕拖动抓起物体，松开手指扔出去", Shown(s));
            AssertNoChinese(s, english, "HUD");

            // Killing as many enemies as the level counts is what brings on the win.
            for (int i = 0; i < s.Level.totalEnemies; i++) s.Level.Kill();
            s.Game.Frames(2);
            Assert.Equal(State.Win, s.Gm.currentState);
            Assert.Contains(win, Shown(s));
            AssertNoChinese(s, english, "win screen");
        }

        // The first session ended in a win, so the failure needs a fresh one.
        using (var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 2, language: language))
        {
            s.StartPlay();
            s.Gm.player!.Die();
            // The fail screen comes up some time after the death, not in the same frame.
            s.Game.Seconds(0.6f);
            Assert.Equal(State.Fail, s.Gm.currentState);
            Assert.Contains(fail, Shown(s));
            AssertNoChinese(s, english, "fail screen");
        }
    }

    [Fact]
    public void TheTaskOfferAndTheTips_SpeakEnglishToo()
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 3, language: GameLanguages.English);
        s.StartPlay();
        for (int i = 0; i < s.Level.totalEnemies; i++) s.Level.Kill();
        s.Game.Frames(2);
        var win = s.Find<WinScreenUI>()!;
        // The offer is switched on by hand, so the test does not depend on the conditions that
        // would show it.
        win.obj_Task!.SetEnabled(true);
        s.Game.Frames(1);
        Assert.Contains("Play for free", Shown(s).Concat(Labels(win)));
        AssertNoChinese(s, english: true, "task offer");

        // A video that is not ready says so in the player's language.
        s.Game.Publisher.Script(AdPlacements.LevelWinBonus, AdOutcome.NotReady);
        s.Game.Ads.OpenAd(AdPlacements.LevelWinBonus, () => { });
        s.Game.Frames(1);
        Assert.Equal("The video is not ready yet. Please try again later!", s.Game.Ads.cur_tip);
    }

    [Theory]
    [InlineData(GameLanguages.English, "Loading... (10%)")]
    [InlineData(GameLanguages.Chinese, "正在加载中......(10%)")]
    public void TheChosenLanguage_BeatsTheSettingFromTheFirstScreenOn(string language, string loading)
    {
        // A fresh name for each run keeps parallel or aborted runs from reading each other's
        // settings.
        var dir = Path.Combine(Path.GetTempPath(), "fh-language-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The data folder's settings ask for French; the command line's choice wins over them.
        File.WriteAllText(Path.Combine(dir, "game-settings.json"), """{ "system": { "language": "fr-FR" } }""");
        try
        {
            using var host = new HeadlessHost(GameScenes.Definition(language), new HostOptions { DataDirectory = dir, LogToConsole = false });
            // Only the first frames are run, so that the loading text is caught while it still
            // stands at 10%.
            host.Run(2);
            Assert.Equal(loading, host.Engine.Objects.FindComponent<FlingHand.Game.Core.Startup.SceneLoading>()!.Text);
            Assert.Equal(language.ToUpperInvariant(), GameTexts.Of(host.Engine).Language);
        }
        finally
        {
            // A file that is still in use must not turn a finished test into a failure, so the
            // folder may be left behind.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AnIdMissingFromTheTable_ShowsTheIdRatherThanNothing()
    {
        using var s = new ScreensOverLevel(language: GameLanguages.English);
        var texts = GameTexts.Of(s.Game.Engine);
        // Get falls back to the id itself, which makes a missing text visible on screen.
        Assert.Equal("no_such_text", texts.Get("no_such_text"));
        Assert.Equal("Loading... (42%)", texts.Format(TextIds.Loading, 42));
        Assert.Equal("EN", texts.Language);
    }

    /// <summary>
    /// Only labels whose whole chain of parents is enabled count, as the others are not on screen.
    /// </summary>
    private static List<string> Shown(ScreensOverLevel s) =>
        s.Game.Engine.Objects.FindComponents<UiText>().Where(t => t.Object.EnabledInTree).Select(t => t.Text).ToList();

    /// <summary>
    /// Reads the win screen's own labels directly, in addition to those that Shown collects from
    /// the whole scene.
    /// </summary>
    private static IEnumerable<string> Labels(WinScreenUI win) =>
        win.Object.FindComponentsDownward<UiText>().Select(t => t.Text);

    private static void AssertNoChinese(ScreensOverLevel s, bool english, string where)
    {
        // With Chinese chosen there is nothing to check, so callers can pass both languages
        // through the same steps.
        if (!english) return;
        var chinese = Shown(s).Where(HasChinese).ToList();
        Assert.True(chinese.Count == 0, $"Chinese on the {where}: {string.Join(" | ", chinese)}");
    }

    private static HashSet<string> Placeholders(string text) => Placeholder().Matches(text).Select(m => m.Value).ToHashSet();

    /// <summary>
    /// The first range runs from CJK punctuation to the end of the main ideograph block and the
    /// second covers full-width forms such as '！'. Japanese kana fall into the first range too, so
    /// the test is a little wider than its name.
    /// </summary>
    private static bool HasChinese(string text) => text.Any(c => c is >= '\u3000' and <= '\u9FFF' or >= '\uFF00' and <= '\uFFEF');

    /// <summary>
    /// Matches plain numbered placeholders such as {0}. One with a format, such as {0:N1}, is not
    /// matched.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"\b(Log\.(Info|Warning|Error)|ActiveEngine\.(Warning|Error))\(")]
    private static partial Regex LogCall();

    /// <summary>
    /// Walks up from the folder of the test binaries until it meets the solution file. Parent is
    /// null at the top of the drive, which ends the loop and leads to the exception.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "FlingHand.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("FlingHand.sln not found above " + AppContext.BaseDirectory);
    }
}
