/*
 * Pins how the JSON of a level or a level group becomes objects, and how a fault in it is
 * reported. Both parsers take the text and the name to report it under, so the tests need no
 * files. A fault surfaces as a LevelLoadException whose Field is a path into the document, built
 * from key names and zero-based list indices.
 */
using System.Numerics;
using FlingHand.Game.Content.Levels;

namespace FlingHand.Game.Tests.Content;

public class LevelFileReaderTests
{
    [Fact]
    public void Parse_ReadsFlagsObjectsAndSegments()
    {
        var level = LevelFileReader.Parse("""
            {
              "LevelName": "Test", "theme": "night", "bossLevel": true,
              "objects": [
                { "template": "Enemy", "position": [1, 0, 8], "rotation": [0, 90, 0], "scale": 2,
                  "fields": { "runSpeed": 0.5, "hatOfChoice": "HatCap" } }
              ],
              "extraSegments": [ { "name": "W2", "objects": [ { "template": "Crate" } ] } ]
            }
            """, "t");

        Assert.Equal("Test", level.LevelName);
        Assert.Equal("night", level.Theme);
        Assert.True(level.BossLevel);
        // The text has no such flag, and a missing flag reads as false.
        Assert.False(level.IsTask);
        var enemy = Assert.Single(level.Objects);
        Assert.Equal(new Vector3(1, 0, 8), enemy.Position);
        Assert.Equal(new Vector3(0, 90, 0), enemy.Rotation);
        // A single number for the scale spreads over the three axes: 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2), enemy.Scale);
        Assert.Equal(0.5f, enemy.Fields["runSpeed"].GetSingle());
        Assert.Equal("objects[0]", enemy.Path);
        var seg = Assert.Single(level.ExtraSegments);
        Assert.Equal("W2", seg.Name);
        Assert.Equal("extraSegments[0].objects[0]", seg.Objects[0].Path);
        Assert.Equal(Vector3.One, seg.Objects[0].Scale);
    }

    /// <summary>
    /// The rows cover a missing template, a misspelt key, a short array, a zero scale, wrong types
    /// and malformed JSON. An unknown key is an error and not ignored, so a typing slip cannot
    /// silently lose a value. Malformed text has no field to name, so the line takes its place.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "position": [0,0,0] } ] }""", "objects[0].template")]
    [InlineData("""{ "objects": [ { "template": "Enemy", "positon": [0,0,0] } ] }""", "objects[0].positon")]
    [InlineData("""{ "objects": [ { "template": "Enemy", "position": [0,0] } ] }""", "objects[0].position")]
    [InlineData("""{ "objects": [ { "template": "Enemy", "scale": 0 } ] }""", "objects[0].scale")]
    [InlineData("""{ "bossLevel": "yes" }""", "bossLevel")]
    [InlineData("""{ "extraSegments": [ { "objects": [ { "template": 3 } ] } ] }""", "extraSegments[0].objects[0].template")]
    [InlineData("""{ "objects": {} }""", "objects")]
    [InlineData("""{ "LevelName": "x", }, """, "line 1")]
    public void Parse_FaultNamesFileAndField(string json, string field)
    {
        var e = Assert.Throws<LevelLoadException>(() => LevelFileReader.Parse(json, "main/99_broken"));
        Assert.Equal("main/99_broken", e.File);
        Assert.Equal(field, e.Field);
        Assert.StartsWith("main/99_broken: " + field, e.Message);
    }

    [Fact]
    public void GroupFile_CombinesGroupAndEntryTuning()
    {
        var group = LevelGroupFile.Parse("""
            { "name": "G", "runSpeedScale": 1.2, "hitPointsBonus": 1,
              "levels": [ "a", { "level": "b", "runSpeedScale": 1.5, "hitPointsBonus": 2 } ] }
            """, "groups/G");

        Assert.Equal("G", group.Name);
        // A plain string entry has no tuning of its own and takes the group's unchanged.
        Assert.Equal(new LevelTuning(1.2f, 1), group.Entries[0].Tuning);
        Assert.Equal("b", group.Entries[1].LevelId);
        // Scales multiply and bonuses add: 1.2 * 1.5 = 1.8 and 1 + 2 = 3.
        Assert.Equal(1.8f, group.Entries[1].Tuning.RunSpeedScale, 4);
        Assert.Equal(3, group.Entries[1].Tuning.HitPointsBonus);
    }

    [Theory]
    [InlineData("""{ "levels": [] }""", "name")]
    [InlineData("""{ "name": "G", "levels": [ 5 ] }""", "levels[0]")]
    [InlineData("""{ "name": "G", "levels": [ { "levle": "a" } ] }""", "levels[0].levle")]
    [InlineData("""{ "name": "G", "runSpeedScale": -1, "levels": [] }""", "runSpeedScale")]
    public void GroupFile_FaultNamesField(string json, string field)
    {
        var e = Assert.Throws<LevelLoadException>(() => LevelGroupFile.Parse(json, "groups/G"));
        Assert.Equal(field, e.Field);
    }
}
