namespace Inkline.Engine;

/// <summary>A named object of a scene carrying a transform and components.</summary>
public sealed class GameObject
{
    static int nextId;
    readonly List<Component> components = [];
    bool activeSelfValue = true;
    bool destroyedValue;
    bool activeCached;
    int activeCheckedAt = -1;

    internal GameObject(string name, Scene? scene)
    {
        this.name = name;
        this.scene = scene;
        instanceId = Interlocked.Increment(ref nextId);
        transform = new Transform(this);
    }

    /// <summary>An object outside every scene, kept as a resource ("Trails/SecondTrail"): it is read and
    /// copied, never run. Give it a template so that copies can be made of it.</summary>
    public static GameObject CreateAsset(string name, Action<GameObject> build)
    {
        var go = new GameObject(name, null) { template = build };
        build(go);
        return go;
    }

    public string name { get; set; }
    public int instanceId { get; }
    public Transform transform { get; }
    /// <summary>The scene this object lives in; null for resource objects, which only serve as templates.</summary>
    public Scene? scene { get; }
    public string tag { get; set; } = "Untagged";
    public bool destroyed
    {
        get => destroyedValue;
        internal set { destroyedValue = value; HierarchyChanged(); }
    }
    /// <summary>Rebuilds a copy of this object; set by the scene loader and by prefabs.</summary>
    internal Action<GameObject>? template { get; set; }

    public bool activeSelf => activeSelfValue;

    /// <summary>Active itself and under active parents. Asked for many times a frame and changed rarely, so
    /// the answer is kept until anything in the scene is activated, deactivated, moved to another parent or destroyed.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (scene is { } s && activeCheckedAt == s.hierarchyVersion) return activeCached;
            bool active = activeSelfValue && !destroyedValue && (transform.parent?.gameObject.activeInHierarchy ?? true);
            if (scene is { } now)
            {
                activeCached = active;
                activeCheckedAt = now.hierarchyVersion;
            }
            return active;
        }
    }

    internal void HierarchyChanged()
    {
        if (scene is { } s) s.hierarchyVersion++;
    }

    public IReadOnlyList<Component> Components => components;
    /// <summary>The same list, for the engine's per-frame loops (no interface call per item).</summary>
    internal List<Component> ComponentList => components;

    public void SetActive(bool value)
    {
        if (activeSelfValue == value) return;
        bool wasActive = activeInHierarchy;
        activeSelfValue = value;
        HierarchyChanged();
        if (wasActive != activeInHierarchy) scene?.OnActiveChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        components.Add(c);
        scene?.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type) => components.FirstOrDefault(type.IsInstanceOfType);

    public T[] GetComponents<T>() where T : class => [.. components.OfType<T>()];

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if ((includeInactive || activeInHierarchy) && GetComponent<T>() is { } own) return own;
        foreach (var child in transform.Children)
            if (child.gameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in transform.Children)
            foreach (var d in child.gameObject.SelfAndDescendants())
                yield return d;
    }

    internal void RemoveComponent(Component c)
    {
        if (!components.Remove(c)) return;
        c.detached = true;
        scene?.OnComponentRemoved();
    }

    public override string ToString() => $"{name} #{instanceId}";
}
