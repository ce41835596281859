using FlingHand.Game.Core;
using FlingHand.Game.Locale;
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

    /// <summary>
    /// As <see cref="Install(Engine, HostKind)"/>, with platform settings given instead of read from the
    /// files, and a language (<see cref="GameLanguages"/>) that wins over the system's and the setting's.
    /// </summary>
    public static void Install(Engine engine, HostKind kind, PlatformSettings? settings, string? language = null)
    {
        if (kind == HostKind.Headless)
        {
            engine.Services.Set<IScreenCapture>(new HeadlessScreenCapture());
            engine.Services.Set<IAudioBackend>(new NullAudioBackend());
        }
        UiPointerSystem.Install(engine);
        PlatformServices.Install(engine, settings);
        if (language != null) engine.Services.Set<ISystemLanguage>(new SystemLanguage(GameLanguages.Culture(language)));
        engine.Services.Set(AdOverlayTexts.From(GameTexts.Of(engine)));
        var session = GameSession.Of(engine);
        session.DefaultAuthor ??= gm => session.Content.Equip(gm);
    }
}
