namespace Inkline.Engine;

/// <summary>
/// The game's resources by path ("Ball Skins/3", "Trails/SecondTrail", "logo"). Lookups ignore case, so
/// "Ball SKins/3" finds the same sprite; a miss yields null and never throws.
/// </summary>
public sealed class Resources
{
    readonly Dictionary<string, object> items = new(StringComparer.OrdinalIgnoreCase);
    readonly Resources? parent;

    public Resources() { }

    /// <summary>Resources of their own over a shared, read-only set: what is added here hides the
    /// parent's item of the same path, and the parent is never changed.</summary>
    public Resources(Resources parent) => this.parent = parent;

    public void Add(string path, object item) => items[Normalize(path)] = item;

    public T? Load<T>(string path) where T : class =>
        path is null ? null
        : items.TryGetValue(Normalize(path), out var item) ? item as T
        : parent?.Load<T>(path);

    public bool Contains(string path) => items.ContainsKey(Normalize(path)) || (parent?.Contains(path) ?? false);

    public IEnumerable<string> Paths => parent is null ? items.Keys : items.Keys.Union(parent.Paths, StringComparer.OrdinalIgnoreCase);

    static string Normalize(string path) => path.Trim().Replace('\\', '/');
}
