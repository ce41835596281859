using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Content;

/// <summary>Installs the platform services and frame systems of one engine.</summary>
public static class GameServices
{
    public static void Install(Engine engine, HostKind kind) => Install(engine, kind, null);

    /// <summary>As <see cref="Install(Engine, HostKind)"/>, with platform settings given instead of read from the files.</summary>
    public static void Install(Engine engine, HostKind kind, PlatformSettings? settings)
    {
        if (kind == HostKind.Headless)
        {
            engine.Services.Set<IScreenCapture>(new HeadlessScreenCapture());
            engine.Services.Set<IAudioBackend>(new NullAudioBackend());
        }
        UiPointerSystem.Install(engine);
        PlatformServices.Install(engine, settings);
        engine.Services.Set(AdOverlayTexts.Chinese);
        var session = GameSession.Of(engine);
        session.DefaultAuthor ??= gm => session.Content.Equip(gm);
    }
}
