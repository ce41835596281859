namespace FlingHand.Runtime.Physics;

/// <summary>How a force given to a <see cref="Body"/> is applied.</summary>
public enum ForceKind
{
    /// <summary>Newtons, applied over the next physics step; depends on mass.</summary>
    Force,
    /// <summary>m/s², applied over the next physics step; ignores mass.</summary>
    Acceleration,
    /// <summary>N·s, changes the velocity at once; depends on mass.</summary>
    Impulse,
    /// <summary>m/s, changes the velocity at once; ignores mass.</summary>
    VelocityDelta,
}

/// <summary>World axes along which a body may not move or about which it may not turn.</summary>
[Flags]
public enum BodyLocks
{
    None = 0,
    LockPositionX = 1 << 1,
    LockPositionY = 1 << 2,
    LockPositionZ = 1 << 3,
    LockRotationX = 1 << 4,
    LockRotationY = 1 << 5,
    LockRotationZ = 1 << 6,
    LockPosition = LockPositionX | LockPositionY | LockPositionZ,
    LockRotation = LockRotationX | LockRotationY | LockRotationZ,
    LockAll = LockPosition | LockRotation,
}
