using FlingHand.Runtime.Core;
using FlingHand.Runtime.Video;

namespace FlingHand.Runtime.Platform;

/// <summary>Creates the local platform services of one engine from the settings file.</summary>
public static class PlatformServices
{
    public const string AnalyticsLogFile = "analytics.jsonl";
    public const string PublisherLogFile = "publisher.jsonl";
    public const string CrashFolder = "crashes";

    /// <summary>The shipped defaults overridden by the data folder's settings file.</summary>
    public static PlatformSettings LoadSettings(Engine engine) => PlatformSettings.Load(
        Path.Combine(PlatformSettings.AssetsFolder, PlatformSettings.DefaultsFileName),
        Path.Combine(engine.DataDirectory, PlatformSettings.OverrideFileName),
        engine.Log.Warning);

    /// <summary>Registers every platform service with <paramref name="engine"/>; returns the settings used.</summary>
    public static PlatformSettings Install(Engine engine, PlatformSettings? settings = null)
    {
        settings ??= LoadSettings(engine);
        string data = engine.DataDirectory;
        engine.Services.Set(settings);

        var gate = engine.Input.Source as ModalInputGate ?? new ModalInputGate(engine.Input.Source);
        engine.Input.Source = gate;
        engine.Services.Set(gate);

        var urls = new LocalUrlOpener(launch: !engine.Headless && settings.GetBool("urls.launch", true), engine.Log);
        engine.Services.Set<IUrlOpener>(urls);

        var publisher = new LocalPublisherService(engine, settings, gate, urls, Path.Combine(data, PublisherLogFile));
        engine.Services.Set<IPublisherService>(publisher);
        engine.AddSystem(FramePhase.EarlyFrame, publisher);
        engine.Overlays.Add(publisher);

        var analytics = new LocalAnalyticsService(Path.Combine(data, AnalyticsLogFile),
            ResolveRemoteConfig(settings.GetString("analytics.remoteConfigFile", "remote-config.json"), data),
            settings.GetFloat("analytics.readyDelaySeconds", 1.5f), engine.Log);
        engine.Services.Set<IAnalyticsService>(analytics);
        engine.AddSystem(FramePhase.EarlyFrame, analytics);

        engine.Services.Set<ICrashReporter>(new FileCrashReporter(Path.Combine(data, CrashFolder), engine.Log));
        engine.Services.Set<IHaptics>(new RecordingHaptics { Enabled = settings.GetBool("haptics.enabled", true) });

        bool offline = settings.GetBool("web.offline", false) || (engine.Headless && !settings.GetBool("web.onlineWhenHeadless", false));
        engine.Services.Set<IWebRequests>(new HttpWebRequests(TimeSpan.FromSeconds(settings.GetFloat("web.timeoutSeconds", 10)), offline,
            (long)(settings.GetFloat("web.maxResponseMegabytes", 64) * 1024 * 1024)));
        engine.Services.Set<ISystemLanguage>(SystemLanguage.FromName(settings.GetString("system.language")));
        engine.Services.Set(VideoDecoders.FromSettings(settings, engine.Headless, engine.Log.Info));
        return settings;
    }

    /// <summary>The remote configuration file: the data folder's copy, else the shipped one; empty means none.</summary>
    public static string? ResolveRemoteConfig(string name, string dataFolder)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        if (Path.IsPathRooted(name)) return name;
        var own = Path.Combine(dataFolder, name);
        return File.Exists(own) ? own : Path.Combine(PlatformSettings.AssetsFolder, name);
    }
}
