/*
 * Feeds bad values to the platform settings and checks that each is named in a warning while the
 * rest keeps working. The first test goes through the whole command line with an override file in
 * the data folder; the others call the loader and the remote configuration lookup directly. All of
 * them use a temporary folder that is made before each case and deleted after it.
 */
using FlingHand.Runtime.Platform;

namespace FlingHand.Runtime.Tests.Fault;

/// <summary>Bad values in the settings files of the platform services: the game starts, the value is named.</summary>
[Collection(WholeGameRuns.Name)]
public sealed class SettingsFileFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fh-setfault-" + Guid.NewGuid().ToString("N"));

    public SettingsFileFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The second argument is the part of the warning that names the setting by its dotted path.
    /// The cases cover numbers out of range, wrong types, a key written twice and paths that leave
    /// the data folder.
    /// </summary>
    [Theory]
    [InlineData("""{ "web": { "timeoutSeconds": 0 } }""", "'web.timeoutSeconds' is 0")]
    [InlineData("""{ "web": { "timeoutSeconds": -5 } }""", "'web.timeoutSeconds' is -5")]
    [InlineData("""{ "web": { "timeoutSeconds": 1e300 } }""", "'web.timeoutSeconds' is 1e300")]
    [InlineData("""{ "publisher": { "placementDefaults": { "ready": "yes" } } }""", "'publisher.placementDefaults.ready' is \"yes\"")]
    [InlineData("""{ "publisher": { "placements": { "level_win": { "kind": "interstitial", "seconds": "long" } } } }""", "'publisher.placements.level_win.seconds'")]
    [InlineData("""{ "publisher": { "channel": "vivo", "channel": "csj" } }""", "'publisher.channel' is written more than once")]
    [InlineData("""{ "haptics": { "enabled": 1 } }""", "'haptics.enabled' is 1, not true or false")]
    [InlineData("""{ "analytics": { "readyDelaySeconds": -1 } }""", "'analytics.readyDelaySeconds' is -1")]
    [InlineData("""{ "analytics": { "remoteConfigFile": "/etc/passwd" } }""", "'analytics.remoteConfigFile' '/etc/passwd' is not a file inside the data folder")]
    [InlineData("""{ "analytics": { "remoteConfigFile": "../../remote.json" } }""", "'analytics.remoteConfigFile' '../../remote.json' is not a file inside the data folder")]
    public void ABadValueInTheDataFoldersSettings_IsNamed_AndTheGameRuns(string json, string warning)
    {
        // The file must be there before the run starts, since the settings are read while the game
        // boots.
        File.WriteAllText(Path.Combine(_dir, PlatformSettings.OverrideFileName), json);
        var output = new StringWriter();
        var error = new StringWriter();

        int code = FlingHand.CommandLine.Run(["--headless", "--frames", "120", "--data-dir", _dir], output, error);

        Assert.Equal(0, code);
        Assert.Contains(warning, error.ToString());
        // A bad setting is worth a warning only; an error line would mean that a service failed
        // because of it.
        Assert.DoesNotContain("[error]", error.ToString());
        // The full 120 frames show that the game not only booted but kept running on the replaced
        // value.
        Assert.Contains("ran 120 frames", output.ToString());
    }

    [Fact]
    public void ADuplicateKeyInTheShippedDefaults_KeepsTheOtherValues()
    {
        string defaults = Path.Combine(_dir, "defaults.json");
        // Besides the duplicate key, the text has a comment and a trailing comma, so the test also
        // holds the loader to its lenient syntax.
        File.WriteAllText(defaults, """
            // comments stay allowed
            { "web": { "timeoutSeconds": 4, "timeoutSeconds": 6 }, "publisher": { "channel": "vivo" }, }
            """);
        var warnings = new List<string>();

        var s = PlatformSettings.Load(defaults, null, warnings.Add);

        // The later duplicate wins here: 6, not 4. The default of 10 would show that the value was
        // dropped, and 6 lies inside the range of 0.1 to 3600, so it is not clamped.
        Assert.Equal(6, s.GetFloat("web.timeoutSeconds", 10, 0.1f, 3600));
        Assert.Equal("vivo", s.GetString("publisher.channel"));
        // Assert.Single also fails on a second matching warning, so the duplicate must be reported
        // exactly once.
        Assert.Single(warnings, w => w.Contains("'web.timeoutSeconds' is written more than once"));
    }

    [Fact]
    public void AFolderNamedAsTheRemoteConfiguration_IsRefused()
    {
        // The name is present in the data folder but cannot be read as a file. The result must be
        // null, not a silent fall back to the shipped file of the same name.
        Directory.CreateDirectory(Path.Combine(_dir, "remote-config.json"));
        var warnings = new List<string>();
        Assert.Null(PlatformServices.ResolveRemoteConfig("remote-config.json", _dir, warnings.Add));
        Assert.Single(warnings);
    }

    [Fact]
    public void ARemoteConfigurationInsideTheDataFolder_IsUsed()
    {
        string own = Path.Combine(_dir, "mine.json");
        File.WriteAllText(own, "{}");
        Assert.Equal(own, PlatformServices.ResolveRemoteConfig("mine.json", _dir));
        // An absolute path is accepted as well, as long as it points inside the data folder.
        Assert.Equal(own, PlatformServices.ResolveRemoteConfig(own, _dir));
        // Nothing of this name exists in the data folder, so the lookup falls back to the one in
        // the assets folder.
        Assert.Equal(Path.Combine(PlatformSettings.AssetsFolder, "remote-config.json"), PlatformServices.ResolveRemoteConfig("remote-config.json", _dir));
    }
}
