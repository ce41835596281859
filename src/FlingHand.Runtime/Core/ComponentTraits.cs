/*
 * Finds by reflection which hooks a component type overrides and caches the answer, so later
 * instances of that type skip the lookup; Component.Attach stores the result.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace FlingHand.Runtime.Core;

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    public bool Frame { get; private init; }
    public bool PhysicsStep { get; private init; }
    public bool AfterFrame { get; private init; }
    public bool Contact { get; private init; }
    public bool Trigger { get; private init; }

    public static ComponentTraits Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTraits
    {
        Frame = Overrides(t, "OnFrame"),
        PhysicsStep = Overrides(t, "OnPhysicsStep"),
        AfterFrame = Overrides(t, "OnAfterFrame"),
        Contact = Overrides(t, "OnContact"),
        Trigger = Overrides(t, "OnTriggerEntered"),
    });

    /// <summary>
    /// Hooks are matched by name: one renamed in Component but not here finds no method and reads
    /// as not overridden.
    /// </summary>
    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An override inherited from an intermediate base class counts too.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
