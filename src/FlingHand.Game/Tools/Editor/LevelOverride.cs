using FlingHand.Game.Core;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Tools.Editor;

/// <summary>
/// Plays one given level instead of the progress's: hands it to the game controller as soon as the
/// controller exists, and reloads "Main" once if a level of the list was already built before it.
/// Used by <c>--level FILE</c> and by the editor's play key.
/// </summary>
public sealed class LevelOverride : Component
{
    public ObjectTemplate? level;

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null || level == null || ReferenceEquals(gm.overrideLevel, level)) return;
        bool built = gm.level != null;
        gm.overrideLevel = level;
        if (built && Engine.Scenes.ActiveSceneName == SceneNames.Main) Engine.Scenes.LoadScene(SceneNames.Main);
    }

    /// <summary>Finds the engine's override object, or makes one that lives across scene loads.</summary>
    public static LevelOverride For(Engine engine)
    {
        var found = engine.Objects.FindComponent<LevelOverride>(true);
        if (found != null) return found;
        var o = new SceneObject(nameof(LevelOverride));
        var c = o.AddComponent<LevelOverride>();
        o.KeepAcrossSceneLoads();
        engine.Spawn(o);
        return c;
    }
}
