namespace Inkline.Engine;

/// <summary>
/// The game's resources by path ("Ball Skins/3", "Trails/SecondTrail", "logo"). Lookups ignore case, so
/// "Ball SKins/3" finds the same sprite; a miss yields null and never throws.
/// </summary>
public sealed class Resources
{
    readonly Dictionary<string, object> items = new(StringComparer.OrdinalIgnoreCase);

    public void Add(string path, object item) => items[Normalize(path)] = item;

    public T? Load<T>(string path) where T : class =>
        path is not null && items.TryGetValue(Normalize(path), out var item) ? item as T : null;

    public bool Contains(string path) => items.ContainsKey(Normalize(path));

    public IEnumerable<string> Paths => items.Keys;

    static string Normalize(string path) => path.Trim().Replace('\\', '/');
}
