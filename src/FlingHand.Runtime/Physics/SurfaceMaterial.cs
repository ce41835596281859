namespace FlingHand.Runtime.Physics;

/// <summary>
/// Surface properties of a collider. The solver uses one friction and one bounciness per body: those
/// of the first solid collider that has a material (dynamic friction drives sliding). Static friction
/// is kept as authored so game rules can read it.
/// </summary>
public sealed class SurfaceMaterial
{
    public SurfaceMaterial() { }

    public SurfaceMaterial(float staticFriction, float dynamicFriction, float bounciness = 0f)
    {
        StaticFriction = staticFriction;
        DynamicFriction = dynamicFriction;
        Bounciness = bounciness;
    }

    public string Name { get; set; } = "Default";
    public float StaticFriction { get; set; } = 0.6f;
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>0 = no bounce, 1 = fully elastic.</summary>
    public float Bounciness { get; set; }

    public override string ToString() => Name;
}
