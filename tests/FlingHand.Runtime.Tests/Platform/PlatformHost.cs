/*
 * Starts a headless engine for the platform tests, with settings from a JSON string and, unless a
 * folder is given, a fresh data folder under the temp path. The constructor parses the settings,
 * has the services installed when the host configures the engine, and runs one frame before a test
 * gets hold of it. Disposing this object disposes the host and its engine is then done with.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Runtime.Tests.Platform;

/// <summary>A headless engine with the local platform services from the given settings and a counter of the game's taps.</summary>
internal sealed class PlatformHost : IDisposable
{
    public PlatformHost(string settingsJson = "{}", string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "fh-platform-" + Guid.NewGuid().ToString("N"));
        var settings = PlatformSettings.FromJson(settingsJson);
        var scenes = new SceneRegistry().Add("S", e => e.Spawn(new SceneObject("Taps")).AddComponent<TapCounter>());
        Host = new HeadlessHost(new GameDefinition { Scenes = scenes, Configure = (e, _) => PlatformServices.Install(e, settings) },
            new HostOptions { DataDirectory = DataDir, LogToConsole = false });
        Driver = new GameDriver(Host);
        Driver.RunFrames(1);
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public GameDriver Driver { get; }
    public Engine Engine => Host.Engine;
    /// <summary>
    /// The cast holds only while the local implementation is the one registered; another one would
    /// throw here.
    /// </summary>
    public LocalPublisherService Publisher => (LocalPublisherService)Engine.Services.Require<IPublisherService>();
    public LocalAnalyticsService Analytics => (LocalAnalyticsService)Engine.Services.Require<IAnalyticsService>();
    public int GameTaps => Engine.Objects.FindComponent<TapCounter>()!.Presses;

    public void Dispose() => Host.Dispose();

    internal sealed class TapCounter : Component
    {
        public int Presses;
        /// <summary>
        /// Adds at most one per frame, and only in frames where the engine reports a press.
        /// </summary>
        protected internal override void OnFrame() { if (Engine.Input.PrimaryPressed) Presses++; }
    }
}
