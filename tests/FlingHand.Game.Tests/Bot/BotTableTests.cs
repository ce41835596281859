/*
 * Checks the tab-separated results table that the bot writes, from a real two-level run down to
 * single rows and failed writes. The run test gives the bot a BotTable and compares the file with
 * bot.Results, while the other two build rows directly with BotTable.Row. Files go under _dir,
 * which a test creates itself when it needs it and Dispose removes.
 */
using FlingHand.Game.Tests.Core;
using FlingHand.Game.Tools.Bot;

namespace FlingHand.Game.Tests.Bot;

public class BotTableTests : IDisposable
{
    private readonly string _dir = GameHarness.NewDataDir();

    public void Dispose()
    {
        // The row-only test never creates the directory, and Directory.Delete throws on a missing
        // path, hence the check.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void EveryLevelTheBotPlays_IsARowOfTheTable_UnderOneHeader()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, BotTable.FileName);
        using var game = GameHarness.StartGame();
        var bot = PlayBot.Install(game.Engine, new LevelRange(1, 2));
        bot.QuitWhenDone = false;
        bot.Table = new BotTable(path, game.Engine.Log);
        game.Driver.StepUntil(() => bot.Finished, 60 * 120, "the bot to finish levels 1-2");

        var lines = File.ReadAllLines(path);
        Assert.Equal(BotTable.Header, lines[0]);
        // One header and one row per level; a second header or a row for a repeated attempt would
        // raise the count.
        Assert.Equal(3, lines.Length);
        var rows = lines.Skip(1).Select(l => l.Split('\t')).ToList();
        Assert.All(rows, r => Assert.Equal(11, r.Length));
        Assert.Equal(new[] { "1", "2" }, rows.Select(r => r[3]));
        Assert.Equal(new[] { "Lone Guard", "Two Guards" }, rows.Select(r => r[4]));
        Assert.All(rows, r =>
        {
            Assert.Equal("LevelGroupA", r[0]);
            Assert.Equal("plain", r[2]);
            Assert.Equal("WIN", r[5]);
            Assert.Equal("1", r[6]);
            Assert.True(int.Parse(r[9]) >= 1, "a won level took at least one throw");
        });
        // The rows say what the bot printed.
        Assert.Equal(bot.Results.Select(r => r.Throws.ToString()), rows.Select(r => r[9]));
    }

    [Fact]
    public void ALevelNameWithTabsAndLineBreaks_StaysInItsColumn()
    {
        // Left as it is, the tab would split the name and give twelve cells instead of eleven, and
        // the line break would cut the row in two. Each becomes a space. The times come out with
        // two decimals, so 3.5 is written as 3.50.
        var result = new BotLevelResult(7, "Bad\tName\nHere", PlayBot.FailText, 3.5f, 3.52, 4) { BulletsCaught = 2 };
        var cells = BotTable.Row("LevelGroupB", 3, "clumsy", result, 2).Split('\t');
        Assert.Equal(new[] { "LevelGroupB", "3", "clumsy", "7", "Bad Name Here", "FAIL", "2", "3.50", "3.52", "4", "2" }, cells);
    }

    [Fact]
    public void ATableThatCannotBeWritten_WarnsOnce_AndTheRunGoesOn()
    {
        Directory.CreateDirectory(_dir);
        using var game = GameHarness.StartGame();
        // A folder where the file should be: every write fails.
        var table = new BotTable(_dir, game.Engine.Log);
        var row = BotTable.Row("LevelGroupA", 1, "plain", new BotLevelResult(1, "Lone Guard", PlayBot.WinText, 1f, 1.0, 1), 1);
        // Neither call may throw, and the second failure must add no further warning to the log.
        table.Append(row);
        table.Append(row);
        Assert.True(game.Logged("[bot] cannot write the results table"));
        Assert.Single(game.Engine.Log.Recent, e => e.Text.Contains("cannot write the results table"));
    }
}
