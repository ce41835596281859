/*
 * Steps through the language list with two scheduled methods that call each other: one sets the
 * locale override and starts the level, the other captures a second later and advances the index.
 * The component is kept across scene loads so the chain can continue. Finished is raised once,
 * after the last language or when no game manager is found.
 */
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tools.Screenshots;

/// <summary>Shows one level in each language of <see cref="locales"/> and captures it as "{code}_{version}.png".</summary>
public sealed class LocalizationScreenShotGenerator : Component
{
    public int level;
    public string langCode = "EN";
    /// <summary>
    /// Index into locales; a starting value above zero skips the earlier languages.
    /// </summary>
    public int count;
    public WorldText? langText;
    public string[] locales = { "EN", "DE", "ES", "FR", "IT", "JA", "KO", "PT", "RU", "ZH", "ZT" };
    public string folder = "LocaleScreenshots";

    public List<string> Requested { get; } = new();
    public bool Done { get; private set; }
    public event Action? Finished;

    protected override void OnFirstFrame()
    {
        Object.KeepAcrossSceneLoads();
        if (GameManager.Instance is not { } gm) { End(); return; }
        gm.showAds = false;
        gm.levelIndex = level;
        LoadAndCapture();
    }

    public void LoadAndCapture()
    {
        var gm = GameManager.Instance;
        if (gm == null || count >= locales.Length) { End(); return; }
        string code = locales[count];
        if (langText != null) langText.Text = code;
        if (gm.localeManager != null) gm.localeManager.OVERRIDE_LOCALE = code;
        langCode = code;
        gm.levelIndex = level;
        gm.StartNextLevel();
        Schedule(nameof(Capture), 1f);
    }

    public void Capture()
    {
        string path = Path.Combine(folder, langCode + "_" + ScreenCaptures.VersionText + ".png");
        // A refused capture is left out of Requested and not retried, since the index advances
        // regardless.
        if (ScreenCaptures.Capture(Engine, path)) Requested.Add(Path.GetFullPath(path));
        count += 1;
        // With the eleven default codes, 10 schedules the last language and 11 ends.
        if (count < locales.Length) Schedule(nameof(LoadAndCapture), 1f);
        else End();
    }

    private void End()
    {
        if (Done) return;
        Done = true;
        Finished?.Invoke();
    }
}
