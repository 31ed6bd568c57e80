namespace Orchard.Engine;

/// <summary>
/// The outside services of one run, found by the interface they serve: the host registers the desktop stand-ins (or
/// the real services), and the game's adapters look them up when they start. A service missing from the registry is
/// a service the device does not have.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Registers <paramref name="service"/> as the <typeparamref name="T"/> of this run, replacing any earlier one.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
    }

    /// <summary>The registered <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>Takes the <typeparamref name="T"/> out of the registry; false when none was registered.</summary>
    public bool Remove<T>() where T : class => _services.Remove(typeof(T));
}
