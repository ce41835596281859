namespace FlingHand.Runtime.Core;

/// <summary>Where a component is in its life; the registry is the only one that moves it on.</summary>
public enum ComponentStage
{
    /// <summary>On an object, but no call has reached it yet (the object is unborn or switched off).</summary>
    Attached,
    /// <summary><c>OnCreated</c> ran; switched off and never had its first frame.</summary>
    Created,
    /// <summary>Switched on; its first-frame call is still due.</summary>
    Activated,
    /// <summary>Switched on and past its first frame: it gets its frame and physics calls.</summary>
    Running,
    /// <summary>Switched off after its first frame; switching it on again goes straight to running.</summary>
    Suspended,
    /// <summary>Gone for good.</summary>
    Destroyed,
}

/// <summary>Where a scene object is in its life.</summary>
public enum ObjectStage
{
    /// <summary>Built but not part of a running engine yet.</summary>
    Unborn,
    Live,
    /// <summary>Destroy was asked for; it goes at the end of the frame.</summary>
    Dying,
    Destroyed,
}

internal static class LifecycleStages
{
    public static bool IsActive(this ComponentStage s) => s is ComponentStage.Activated or ComponentStage.Running;
    public static bool WasCreated(this ComponentStage s) => s is not ComponentStage.Attached;
}
