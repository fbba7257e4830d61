using System.Numerics;

namespace Inkline.Engine;

/// <summary>The objects of the running screen, and the per-frame walk over their components.</summary>
public sealed class Scene
{
    readonly List<GameObject> objects = [];
    readonly List<Component> toAwake = [];
    readonly List<Component> toStart = [];
    readonly HashSet<GameObject> toDestroy = [];

    internal Scene(Runtime runtime, string name)
    {
        this.runtime = runtime;
        this.name = name;
    }

    public Runtime runtime { get; }
    public string name { get; }
    public IReadOnlyList<GameObject> Objects => objects;
    public IEnumerable<GameObject> RootObjects => objects.Where(o => o.transform.parent is null);

    /// <summary>The first active camera, as the scene's main camera.</summary>
    public Camera? mainCamera => FindObjectOfType<Camera>();

    public GameObject CreateObject(string objectName, Transform? parent = null)
    {
        var go = new GameObject(objectName, this);
        objects.Add(go);
        if (parent is not null) go.transform.SetParent(parent);
        return go;
    }

    internal void OnComponentAdded(Component c)
    {
        toAwake.Add(c);
        if (c is Rigidbody2D or Collider2D) runtime.physics.Register(c.gameObject);
    }

    internal void OnActiveChanged(GameObject go)
    {
        runtime.physics.OnActiveChanged(go);
        foreach (var o in go.SelfAndDescendants())
            foreach (var c in o.Components.ToList())
            {
                if (!c.awoken || !c.enabled) continue;
                if (o.activeInHierarchy) runtime.Guard(c, "OnEnable", c.OnEnable);
                else runtime.Guard(c, "OnDisable", c.OnDisable);
            }
    }

    /// <summary>Calls Awake on components added since the last call (objects are fully filled by then).</summary>
    internal void AwakePending()
    {
        while (toAwake.Count > 0)
        {
            var batch = toAwake.ToList();
            toAwake.Clear();
            foreach (var c in batch)
            {
                if (c.awoken || c.gameObject.destroyed) continue;
                c.awoken = true;
                runtime.Guard(c, "Awake", c.Awake);
                toStart.Add(c);
            }
        }
    }

    internal void StartPending()
    {
        AwakePending();
        if (toStart.Count == 0) return;
        var batch = toStart.ToList();
        toStart.Clear();
        foreach (var c in batch)
        {
            if (c.started || c.gameObject.destroyed) continue;
            if (!c.isActiveAndEnabled) { toStart.Add(c); continue; } // starts when first active
            c.started = true;
            runtime.Guard(c, "Start", c.Start);
        }
        AwakePending();
    }

    internal void ForEachActive(Action<Component> step, string what)
    {
        // A copy: components may add or destroy objects while they run.
        foreach (var go in objects.ToList())
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            foreach (var c in go.Components.ToList())
                if (c.started && c.enabled && !go.destroyed) runtime.Guard(c, what, () => step(c));
        }
    }

    public GameObject Instantiate(GameObject original, Vector3 position, float rotationZ)
    {
        var go = CreateObject(original.name + "(Clone)");
        if (original.template is { } build)
        {
            build(go);
            go.template = build;
        }
        else
        {
            runtime.log.Log($"Instantiate: '{original.name}' has no template; made an empty copy");
        }
        go.transform.position = position;
        go.transform.rotationZ = rotationZ;
        AwakePending();
        return go;
    }

    public GameObject Instantiate(Prefab prefab, Vector3 position, float rotationZ)
    {
        var go = CreateObject(prefab.name);
        prefab.Build(go);
        go.template = prefab.Build;
        go.transform.position = position;
        go.transform.rotationZ = rotationZ;
        AwakePending();
        return go;
    }

    /// <summary>Marks the object and its children for removal at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.scene != this || go.destroyed) return;
        toDestroy.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c.gameObject.scene != this) return;
        runtime.Guard(c, "OnDestroy", c.OnDestroy);
        c.gameObject.RemoveComponent(c);
    }

    internal void FlushDestroyed()
    {
        while (toDestroy.Count > 0)
        {
            var batch = toDestroy.ToList();
            toDestroy.Clear();
            foreach (var root in batch) DestroyNow(root);
        }
    }

    void DestroyNow(GameObject root)
    {
        if (root.destroyed) return;
        var all = root.SelfAndDescendants().ToList();
        foreach (var go in all)
            foreach (var c in go.Components.ToList())
                if (c.awoken) runtime.Guard(c, "OnDestroy", c.OnDestroy);
        foreach (var go in all)
        {
            go.destroyed = true;
            runtime.physics.Forget(go);
            objects.Remove(go);
        }
        root.transform.DetachFromParent();
    }

    /// <summary>Leaves the scene: every component's destroy step, then nothing remains.</summary>
    internal void Unload()
    {
        foreach (var go in objects.ToList())
            foreach (var c in go.Components.ToList())
                if (c.awoken) runtime.Guard(c, "OnDestroy", c.OnDestroy);
        foreach (var go in objects) go.destroyed = true;
        objects.Clear();
        toAwake.Clear();
        toStart.Clear();
        toDestroy.Clear();
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in objects)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            if (go.GetComponent<T>() is { } t) return t;
        }
        return null;
    }

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in objects)
        {
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.Components)
                if (c is T t) yield return t;
        }
    }

    /// <summary>The first object of that name, active or not.</summary>
    public GameObject? Find(string objectName) => objects.FirstOrDefault(o => !o.destroyed && o.name == objectName);
}
