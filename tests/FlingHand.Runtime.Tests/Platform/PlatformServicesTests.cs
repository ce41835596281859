using System.Text.Json.Nodes;
using FlingHand.Runtime.Platform;

namespace FlingHand.Runtime.Tests.Platform;

public class PlatformServicesTests
{
    /// <summary>
    /// Each line of the log is parsed by itself, which fails if an event spans lines. The events
    /// must also stand in the order they were sent.
    /// </summary>
    [Fact]
    public void Analytics_AppendsEventsAsJsonLinesInTheDataFolder()
    {
        using var h = new PlatformHost();
        h.Analytics.Initialize();
        h.Analytics.ProgressionEvent(ProgressionStatus.Complete, "level_3", 150);
        h.Analytics.DesignEvent("UI:Shop");
        h.Analytics.ResourceEvent(ResourceFlow.Source, "coins", 150, "reward", "levelComplete");
        var lines = File.ReadAllLines(Path.Combine(h.DataDir, PlatformServices.AnalyticsLogFile)).Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Equal(new[] { "progression", "design", "resource" }, lines.Select(l => l["kind"]!.GetValue<string>()));
        Assert.Equal(150, lines[0]["score"]!.GetValue<int>());
        Assert.Equal("coins", lines[2]["currency"]!.GetValue<string>());
    }

    /// <summary>
    /// In this raw string doubled braces mark the inserted values and single ones are plain JSON.
    /// The delay is written with the invariant culture, because a decimal comma such as 0,1 would
    /// break the JSON. The path goes in unescaped, so it must not hold backslashes.
    /// </summary>
    private static string RemoteSettings(string file, float delay) =>
        $$"""{ "analytics": { "remoteConfigFile": "{{file}}", "readyDelaySeconds": {{delay.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } }""";

    /// <summary>
    /// The delay of 1 s counts from Initialize: the 0.5 s before it brings nothing, 0.9 s after it
    /// is still too early, and 1.1 s is enough. Until then, and for keys the file lacks, the
    /// caller's fallback comes back.
    /// </summary>
    [Fact]
    public void RemoteConfig_IsReadyAfterItsDelayAndRaisesTheNoticeAgainWhenTheFileChanges()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fh-remote-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "remote.json");
        File.WriteAllText(file, """{ "IntLvl": "3", "lvlGroup": "B" }""");
        // Forward slashes keep a Windows path valid inside the JSON string.
        using var h = new PlatformHost(RemoteSettings(file.Replace("\\", "/"), 1f), dir);
        int notices = 0;
        h.Analytics.RemoteConfigUpdated.Subscribe(() => notices++);
        Assert.Equal("7", h.Analytics.GetRemoteConfigValue("IntLvl", "7"));
        h.Driver.AdvanceSeconds(0.5f);
        Assert.False(h.Analytics.IsRemoteConfigReady()); // not initialised: nothing arrives
        h.Analytics.Initialize();
        h.Driver.AdvanceSeconds(0.9f);
        Assert.False(h.Analytics.IsRemoteConfigReady());
        h.Driver.AdvanceSeconds(0.2f);
        Assert.True(h.Analytics.IsRemoteConfigReady());
        Assert.Equal("3", h.Analytics.GetRemoteConfigValue("IntLvl", "2"));
        Assert.Equal("false", h.Analytics.GetRemoteConfigValue("forceATT", "false"));
        Assert.Equal(1, notices);

        File.WriteAllText(file, """{ "IntLvl": "5" }""");
        // Puts the write time clearly past that of the first version, as two writes close together
        // could otherwise carry the same time.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        h.Driver.AdvanceSeconds(1.1f);
        Assert.Equal(2, notices);
        Assert.Equal("5", h.Analytics.GetRemoteConfigValue("IntLvl", "2"));
    }

    [Fact]
    public void RemoteConfig_WithoutAFile_NeverBecomesReady()
    {
        using var h = new PlatformHost(RemoteSettings("", 0.1f));
        h.Analytics.Initialize();
        // Far longer than the delay of 0.1 s, so only the empty file name can be what holds
        // readiness back.
        h.Driver.AdvanceSeconds(2);
        Assert.False(h.Analytics.IsRemoteConfigReady());
    }

    [Fact]
    public void CrashReporter_WritesAReportWithTheIdentifier()
    {
        using var h = new PlatformHost();
        var crash = (FileCrashReporter)h.Engine.Services.Require<ICrashReporter>();
        crash.Init("00ff00ff00");
        // Report returns the path of the file it wrote, which must lie in the crash folder under
        // the host's data folder.
        var path = crash.Report(new InvalidOperationException("boom"), fatal: true);
        Assert.NotNull(path);
        Assert.StartsWith(Path.Combine(h.DataDir, PlatformServices.CrashFolder), path);
        var text = File.ReadAllText(path!);
        Assert.Contains("app: 00ff00ff00", text);
        Assert.Contains("fatal: yes", text);
        Assert.Contains("InvalidOperationException: boom", text);
    }

    /// <summary>
    /// A malformed identifier only leads to a line in the log; Init must not throw.
    /// </summary>
    [Fact]
    public void CrashReporter_WarnsAboutAMalformedIdentifier()
    {
        using var h = new PlatformHost();
        h.Engine.Services.Require<ICrashReporter>().Init("NOT-HEX");
        Assert.True(h.Engine.Log.Contains("is not ten lowercase hexadecimal digits"));
    }

    /// <summary>
    /// Just the first call is recorded: None is no effect to play, and the last call comes after
    /// Enabled is turned off.
    /// </summary>
    [Fact]
    public void Haptics_RecordPlaysOnlyWhileEnabled()
    {
        var haptics = new RecordingHaptics();
        haptics.Play(HapticKind.Success);
        haptics.Play(HapticKind.None);
        haptics.Enabled = false;
        haptics.Play(HapticKind.HeavyImpact);
        Assert.Equal(new[] { HapticKind.Success }, haptics.Plays);
    }

    /// <summary>
    /// The rule is a list of allowed schemes, http, https and mailto; other schemes, text without
    /// one and the empty string are refused. A refused address must also stay out of Opened.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a?b=c", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:help@example.org", true)]
    [InlineData("market://details?id=com.example", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void UrlOpener_AcceptsOnlyWebAndMailAddresses(string url, bool accepted)
    {
        // With launch off, an accepted address is recorded without starting a browser or mail
        // program.
        var opener = new LocalUrlOpener(launch: false);
        Assert.Equal(accepted, opener.Open(url));
        Assert.Equal(accepted ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void WebRequests_ScriptedAndOfflineAnswersNeverTouchTheNetwork()
    {
        using var web = new HttpWebRequests(TimeSpan.FromSeconds(1), offline: true);
        web.Script("https://example.org/feed.json", "{\"a\":1}");
        var scripted = web.Get("https://example.org/feed.json");
        Assert.True(scripted.Succeeded);
        Assert.Equal("{\"a\":1}", scripted.Text);
        // An address without a script is finished at once with the offline error, so a caller
        // waiting on IsDone doesn't hang.
        var offline = web.Get("https://example.org/other");
        Assert.True(offline.IsDone);
        Assert.Equal(HttpWebRequests.OfflineError, offline.Error);
        // The scheme is checked even when offline: the error names the address and not the missing
        // network.
        Assert.Null(web.DownloadText("ftp://example.org/x", out var error));
        Assert.Contains("not an http or https address", error);
    }

    [Fact]
    public void Settings_OverrideFileReplacesValuesKeyByKeyAndADamagedOneIsIgnored()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fh-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var defaults = Path.Combine(dir, "defaults.json");
        var over = Path.Combine(dir, "over.json");
        // The comment and the trailing comma are there on purpose, as the loader has to accept
        // both.
        File.WriteAllText(defaults, """
        // comment
        { "publisher": { "channel": "csj", "exitDialog": false, "config": { "Email": "a@b" } }, }
        """);
        File.WriteAllText(over, """{ "publisher": { "channel": "oppo" } }""");
        // The override names only the channel, so its sibling keys must survive from the defaults.
        // The fallback of true for exitDialog shows that the false really comes from the file.
        var s = PlatformSettings.Load(defaults, over);
        Assert.Equal("oppo", s.GetString("publisher.channel"));
        Assert.Equal("a@b", s.GetString("publisher.config.Email"));
        Assert.False(s.GetBool("publisher.exitDialog", true));

        File.WriteAllText(over, "{ nope");
        var warnings = new List<string>();
        // A file that can't be parsed leaves the defaults standing and gives exactly one warning.
        var damaged = PlatformSettings.Load(defaults, over, warnings.Add);
        Assert.Equal("csj", damaged.GetString("publisher.channel"));
        Assert.Single(warnings);
    }

    [Fact]
    public void ShippedSettings_ListEveryPlacementTheGameOpens()
    {
        // No override is passed, so the result depends on the shipped defaults alone.
        var s = PlatformSettings.Load(Path.Combine(PlatformSettings.AssetsFolder, PlatformSettings.DefaultsFileName), null);
        var names = s.GetObject("publisher.placements")!.Select(p => p.Key).ToHashSet();
        foreach (var p in new[] { "box_mfzs", "gold_mfzs", "level_up_mfzs", "buff_mfzs", "dj_mfzs", "gift_mfzs", "pass_mfzs", "skin_mfzs",
                     "level_win_mfzs", "mission_mfzs", "level_win", "level_fail", "restart_game", "game_win", "exit_game", "banner", "load_msg", "mini_video" })
            Assert.Contains(p, names);
        Assert.Equal("csj", s.GetString("publisher.channel"));
        // The same form that the crash reporter's Init asks for: ten lowercase hexadecimal digits.
        Assert.Matches("^[0-9a-f]{10}$", s.GetString("crashReporter.appId"));
    }
}
