namespace Inkline.Engine;

/// <summary>Platform facilities by interface, registered by the host before the first scene.</summary>
public sealed class Services
{
    readonly Dictionary<Type, object> items = [];

    public void Set<T>(T service) where T : class => items[typeof(T)] = service;

    public T Get<T>() where T : class =>
        items.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"no {typeof(T).Name} was registered by the host");

    public T? TryGet<T>() where T : class => items.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
