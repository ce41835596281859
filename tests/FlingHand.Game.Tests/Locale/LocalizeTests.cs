/*
 * Checks that a Localize component writes its resolved template into the WorldText on the same
 * object. Spawn builds that pair inside a running harness, and the tests vary the language setting
 * or leave out the game controller.
 */
using FlingHand.Game.Locale;
using FlingHand.Game.Tests.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Game.Tests.Locale;

public class LocalizeTests
{
    /// <summary>
    /// The fields are set before the object enters the engine, and one frame then runs so the
    /// component can act. "unset" marks a widget that nothing has written to.
    /// </summary>
    private static WorldText Spawn(GameHarness h, string text, bool upperCase)
    {
        var obj = new SceneObject("Caption");
        var widget = obj.AddComponent<WorldText>();
        widget.Text = "unset";
        var localize = obj.AddComponent<Localize>();
        localize.text = text;
        localize.upperCase = upperCase;
        h.Engine.Spawn(obj);
        h.Driver.RunFrames(1);
        return widget;
    }

    [Theory]
    [InlineData("en-US", "{level} 5", true, "LEVEL 5")]
    [InlineData("en-US", "{level} 5", false, "Level 5")]
    [InlineData("zh-CN", "{level}", true, "关卡")]
    [InlineData("fr-FR", "{level}", false, "Niveau")]
    [InlineData("en-US", "", true, "unset")] // no text: the widget keeps its own
    public void Localize_FillsTheWorldTextFromTheShippedTable(string culture, string text, bool upper, string expected)
    {
        // With two dollar signs, single braces stay literal JSON and only the doubled ones insert
        // the culture.
        using var h = GameHarness.StartLevel(settingsJson: $$"""{ "system": { "language": "{{culture}}" } }""");
        Assert.Equal(expected, Spawn(h, text, upper).Text);
    }

    [Fact]
    public void Localize_WithoutAGameController_LogsAndLeavesTheText()
    {
        using var h = GameHarness.Start(new SceneRegistry().Add("S", _ => { }), "S");
        Assert.Equal("unset", Spawn(h, "{level}", true).Text);
        Assert.True(h.Logged("[Localize] NO LOCALEMANAGER FOUND"));
    }
}
