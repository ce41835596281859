using FlingHand.Game.Core;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.UI;

/// <summary>
/// Shows objects and makes copies of templates while the game is in <see cref="state"/>; hides the
/// objects and destroys the copies when it leaves it. This is how the screens of each state open.
/// </summary>
public class StateActivator : Component
{
    public State state;
    public SceneObject[] toActivate = Array.Empty<SceneObject>();
    public ObjectTemplate[] toInstantiate = Array.Empty<ObjectTemplate>();
    public bool destroyInstances = true;
    public List<SceneObject>? activeInstances;

    /// <summary>Where the copies go (a canvas for screens); the scene root when empty.</summary>
    public Transform? instanceParent;

    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            Engine.Log.Error("No GameManager Found!");
            return;
        }
        updateState();
        gm.OnStateChange.Subscribe(updateState);
    }

    public void updateState()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.currentState == state)
        {
            Engine.Log.Info("[STATE ACTIVATOR] ACTIVE: " + state);
            foreach (var o in toActivate) o?.SetEnabled(true);
            activeInstances = new List<SceneObject>();
            foreach (var t in toInstantiate)
                if (t != null) activeInstances.Add(Engine.Spawn(t, instanceParent));
            return;
        }
        foreach (var o in toActivate) o?.SetEnabled(false);
        if (destroyInstances && activeInstances != null)
            foreach (var o in activeInstances)
                if (SceneObject.IsAlive(o)) o.Destroy();
    }
}
