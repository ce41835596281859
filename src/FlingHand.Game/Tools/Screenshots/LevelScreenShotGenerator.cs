using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Tools.Screenshots;

/// <summary>
/// Loads the levels <see cref="startLevel"/> to <see cref="endLevel"/> (zero-based, inclusive) one
/// after another and captures each a second after it loads, as "Level{n}_{version}.png".
/// </summary>
public sealed class LevelScreenShotGenerator : Component
{
    public int startLevel;
    public int endLevel = 5;
    public string folder = "LevelScreenshots";

    public List<string> Requested { get; } = new();
    public bool Done { get; private set; }
    public event Action? Finished;

    protected override void OnFirstFrame()
    {
        Object.KeepAcrossSceneLoads();
        if (GameManager.Instance is not { } gm) { End(); return; }
        // A sweep shows levels, not the advertisements between them.
        gm.showAds = false;
        gm.levelIndex = startLevel;
        LoadAndCapture();
    }

    public void LoadAndCapture()
    {
        var gm = GameManager.Instance;
        if (gm == null || endLevel < gm.levelIndex) { End(); return; }
        gm.StartNextLevel();
        Schedule(nameof(Capture), 1f);
    }

    public void Capture()
    {
        if (GameManager.Instance is not { } gm) { End(); return; }
        string path = Path.Combine(folder, "Level" + (gm.levelIndex + 1).ToString(CultureInfo.InvariantCulture) + "_" + ScreenCaptures.VersionText + ".png");
        if (ScreenCaptures.Capture(Engine, path)) Requested.Add(Path.GetFullPath(path));
        gm.levelIndex += 1;
        Schedule(nameof(LoadAndCapture), 1f);
    }

    private void End()
    {
        if (Done) return;
        Done = true;
        Finished?.Invoke();
    }
}
