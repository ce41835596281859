using FlingHand.Runtime.Core;

namespace FlingHand.Game.Core;

/// <summary>
/// Base of the long-lived services: one instance per type and game, found in the loaded scenes or
/// created on demand. The base's creation step keeps the first instance and removes a later copy's component;
/// services that override <see cref="OnCreated"/> use <see cref="ClaimOrDestroyObject"/> instead,
/// which removes the copy's whole object.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>, new()
{
    /// <summary>The instance holding the role in the running game.</summary>
    protected static T? instance
    {
        get => GameSession.Current?.Singleton<T>();
        set => GameSession.Current?.SetSingleton(value);
    }

    public static T? Instance => CreateInstance();

    /// <summary>The instance, found or made first; null (after logging) when neither works.</summary>
    public static T? CreateInstance()
    {
        if (IsInstantiated()) return instance;
        instance = null;
        var engine = ActiveEngine.Current;
        if (engine != null)
        {
            instance = engine.Objects.FindComponent<T>(includeInactive: true);
            if (instance == null)
            {
                engine.Log.Info(string.Format("Create singleton object: {0}", typeof(T).Name));
                var obj = new SceneObject(typeof(T).Name);
                var created = obj.AddComponent<T>();
                engine.Spawn(obj);
                instance ??= created.IsDestroyed ? null : created;
            }
        }
        if (instance == null)
        {
            ActiveEngine.Warning("Can't find singleton object: " + typeof(T).Name);
            ActiveEngine.Error("Can't create singleton object: " + typeof(T).Name);
        }
        return instance;
    }

    /// <summary>True when the instance is set, alive and belongs to the running engine.</summary>
    public static bool IsInstantiated() => IsLive(instance);

    private static bool IsLive(T? c) =>
        IsAlive(c) && !c!.Object.IsDestroyPending;

    protected override void OnCreated()
    {
        if (CheckInstance()) AwakeValidly();
    }

    /// <summary>Hook of derived services, called once when this component holds the role.</summary>
    protected virtual void AwakeValidly() { }

    /// <summary>Claims the role, or removes this component (only it) when another instance holds it.</summary>
    protected bool CheckInstance()
    {
        var session = GameSession.Of(Engine);
        if (!IsLive(session.Singleton<T>()))
        {
            session.SetSingleton((T)this);
            return true;
        }
        if (!ReferenceEquals(Instance, this))
        {
            Enabled = false; // no frame calls in the moments before removal
            Destroy();
            return false;
        }
        return true;
    }

    /// <summary>The services' own creation step: the first instance wins, a later copy's object is destroyed.</summary>
    protected bool ClaimOrDestroyObject()
    {
        var session = GameSession.Of(Engine);
        var held = session.Singleton<T>();
        if (IsLive(held) && !ReferenceEquals(held, this))
        {
            Object.Destroy();
            return false;
        }
        session.SetSingleton((T)this);
        KeepAcrossSceneLoads();
        return true;
    }

    public void KeepAcrossSceneLoads() => Object.KeepAcrossSceneLoads();
}
