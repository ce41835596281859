namespace FlingHand.Runtime.Physics;

/// <summary>How a force given to a <see cref="Body"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step; depends on mass.</summary>
    Force,
    /// <summary>m/s², applied over the next physics step; ignores mass.</summary>
    Acceleration,
    /// <summary>N·s, changes the velocity at once; depends on mass.</summary>
    Impulse,
    /// <summary>m/s, changes the velocity at once; ignores mass.</summary>
    VelocityChange,
}

/// <summary>World axes along which a body may not move or about which it may not turn.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
