/*
 * Holds one instance per type argument: Set stores it, and the lookups find it by that exact type
 * only.
 */
namespace FlingHand.Runtime.Core;

/// <summary>Platform services of an engine, by interface type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>
    /// A second call for the same T replaces the first; an inferred T is the argument's
    /// compile-time type.
    /// </summary>
    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service.");
    public bool Has<T>() where T : class => _services.ContainsKey(typeof(T));
}
