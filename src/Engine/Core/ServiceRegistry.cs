namespace FourBanners.Engine;

/// <summary>
/// Services and class-wide records of a world, one per type: the network client, the adverts provider,
/// the game's shared records (wallet, current mode controller). They survive scene loads; a test swaps
/// a service by setting its own.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> items = new();

    public void Set<T>(T service) where T : class => items[typeof(T)] = service;

    public T Get<T>() where T : class =>
        TryGet<T>(out var s) ? s : throw new InvalidOperationException($"no {typeof(T).Name} is registered in this world");

    public bool TryGet<T>(out T service) where T : class
    {
        if (items.TryGetValue(typeof(T), out var o)) { service = (T)o; return true; }
        service = null!;
        return false;
    }

    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        if (items.TryGetValue(typeof(T), out var o)) return (T)o;
        var s = create();
        items[typeof(T)] = s;
        return s;
    }

    /// <summary>A class-wide record created on first use with its parameterless constructor.</summary>
    public T Shared<T>() where T : class, new() => GetOrCreate(() => new T());

    public void Remove<T>() where T : class => items.Remove(typeof(T));
}
