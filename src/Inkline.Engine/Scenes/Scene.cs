using System.Numerics;

namespace Inkline.Engine;

/// <summary>The objects of the running screen, and the per-frame walk over their components.</summary>
public sealed class Scene
{
    readonly List<GameObject> objects = [];
    readonly List<Component> toAwake = [];
    readonly List<Component> toStart = [];
    readonly HashSet<GameObject> toDestroy = [];
    readonly List<Component> walkComponents = [];
    // The step lists that walks are going over now (a walk may run inside another): a list being walked
    // is never changed, a change makes a new list in its place, so a walk needs no copy of its own.
    // Plain objects: a store into this array needs no type check.
    object[] walked = new object[4];
    int walks;
    // Grows whenever a component is taken off or its object destroyed.
    int detaches;
    /// <summary>Grows whenever an object's place in the active hierarchy may have changed.</summary>
    internal int hierarchyVersion;
    /// <summary>Grows whenever the UI's drawing order may have changed otherwise: a component added or
    /// taken off, children reordered, a canvas's sorting order set.</summary>
    internal int layoutVersion;

    // Per frame step, the components whose type has code for it; and the renderers and cameras. Each in
    // the order a walk over the tree meets them (objects in the order they were made, an object's
    // components in the order they were added), kept as components come and go, so a frame never walks
    // the whole tree. Components taken off are dropped before the next walk.
    readonly List<Component>[] stepLists = [[], [], []];
    readonly List<Renderer> renderers = [];
    // Of those: trails and particles, which move on by themselves at the end of every frame; and the
    // renderers whose bounds are looked at every frame (all but those whose bounds are tracked: meshes,
    // whose shape lives in a filter and a mesh that may be shared).
    readonly List<Renderer> advancing = [];
    readonly List<Renderer> untracked = [];
    readonly List<Camera> cameras = [];
    readonly List<Selectable> selectables = [];
    bool listsHaveDetached;

    // The objects waiting to start are looked at again only when something that decides whether one can
    // start has changed: a new one, an object's activity or place, a component's enabled switch.
    bool toStartGrew;
    int startCheckedHierarchy = -1;
    int startCheckedEnables = -1;
    int enableChanges;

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
    public Camera? mainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i] is var cam && !cam.detached && cam.gameObject is { destroyed: false, activeInHierarchy: true } go) return cam;
            return null;
        }
    }

    public GameObject CreateObject(string objectName, Transform? parent = null)
    {
        var go = new GameObject(objectName, this);
        objects.Add(go);
        if (parent is not null) go.transform.SetParent(parent);
        return go;
    }

    internal void OnComponentAdded(Component c)
    {
        layoutVersion++;
        toAwake.Add(c);
        if (c is Rigidbody2D or Collider2D) runtime.physics.Register(c.gameObject);
        for (int step = 0; step < stepLists.Length; step++)
            if (FrameSteps.Has(c, (FrameStep)step)) InsertInOrder(StepListToChange(step), c);
        if (c is Renderer r)
        {
            InsertInOrder(renderers, r);
            if (r.advancesAtEndOfFrame) InsertInOrder(advancing, r);
            if (!r.boundsTracked) InsertInOrder(untracked, r);
            else
            {
                var t = c.transform;
                t.trackedRenderers = [.. t.trackedRenderers, r];
                t.QueueBoundsCheck();
            }
        }
        if (c is Camera cam) InsertInOrder(cameras, cam);
        if (c is Selectable sel) InsertInOrder(selectables, sel);
    }

    /// <summary>Components are nearly always added to the newest object, so the place is sought from the end.</summary>
    static void InsertInOrder<T>(List<T> list, T c) where T : Component
    {
        int at = list.Count;
        while (at > 0 && Before(c, list[at - 1])) at--;
        list.Insert(at, c);
    }

    static bool Before(Component a, Component b)
    {
        int ida = a.gameObject.instanceId, idb = b.gameObject.instanceId;
        return ida != idb ? ida < idb : a.order < b.order;
    }

    /// <summary>The step's list, ready to be changed: a new one in its place while a walk is going over it.</summary>
    List<Component> StepListToChange(int step)
    {
        var list = stepLists[step];
        for (int i = 0; i < walks; i++)
            if (walked[i] == list)
            {
                stepLists[step] = list = new List<Component>(list);
                break;
            }
        return list;
    }

    internal void OnComponentRemoved()
    {
        listsHaveDetached = true;
        detaches++;
        layoutVersion++;
    }

    internal void OnEnabledChanged() => enableChanges++;
    /// <summary>Grows whenever a component's enabled switch changes.</summary>
    internal int enableCount => enableChanges;

    // Asked several times a frame, and nearly always with nothing to drop.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void DropDetached()
    {
        if (listsHaveDetached) DropDetachedNow();
    }

    void DropDetachedNow()
    {
        listsHaveDetached = false;
        for (int step = 0; step < stepLists.Length; step++)
            if (stepLists[step].Exists(c => c.detached)) StepListToChange(step).RemoveAll(c => c.detached);
        renderers.RemoveAll(c => c.detached);
        advancing.RemoveAll(c => c.detached);
        untracked.RemoveAll(c => c.detached);
        cameras.RemoveAll(c => c.detached);
        selectables.RemoveAll(c => c.detached);
    }

    /// <summary>Every control of the scene's objects, active or not, in the tree's order.</summary>
    internal List<Selectable> Selectables()
    {
        DropDetached();
        return selectables;
    }

    /// <summary>Every renderer of the scene's objects, active or not, in the tree's order.</summary>
    internal List<Renderer> Renderers()
    {
        DropDetached();
        return renderers;
    }

    // What the last visibility pass saw: a change of the view or of anything's activity or enabled
    // switch makes the next pass look at every renderer; otherwise it looks only at those whose transform
    // or shape changed since, and at the untracked ones.
    readonly List<Transform> boundsToCheck = [];
    (Vector2 min, Vector2 max)? visibleInView;
    int visibleCheckedHierarchy = -1, visibleCheckedEnables = -1;

    internal void QueueBoundsCheck(Transform t) => boundsToCheck.Add(t);

    /// <summary>Trails and particles of active objects move on by a frame, in the tree's order.</summary>
    internal void AdvanceRenderers(double now, float deltaTime, Vector2 gravity)
    {
        DropDetached();
        for (int i = 0; i < advancing.Count; i++)
        {
            var r = advancing[i];
            if (r is ParticleSystem { idle: true }) continue;
            if (r.isActiveAndEnabled) r.AdvanceAtEndOfFrame(now, deltaTime, gravity);
        }
    }

    /// <summary>Sets every renderer's <see cref="Renderer.isVisible"/>: active and enabled, with bounds that
    /// meet the view (none without a camera), as a look at every renderer would.</summary>
    internal void UpdateVisibility((Vector2 min, Vector2 max)? view)
    {
        DropDetached();
        bool all = view != visibleInView || hierarchyVersion != visibleCheckedHierarchy || enableChanges != visibleCheckedEnables;
        visibleInView = view;
        visibleCheckedHierarchy = hierarchyVersion;
        visibleCheckedEnables = enableChanges;
        if (all)
        {
            foreach (var t in boundsToCheck) t.BoundsChecked();
            boundsToCheck.Clear();
            foreach (var r in renderers) SetVisible(r, view);
            return;
        }
        for (int i = 0; i < boundsToCheck.Count; i++)
        {
            var t = boundsToCheck[i];
            t.BoundsChecked();
            var tracked = t.trackedRenderers;
            for (int j = 0; j < tracked.Length; j++)
                if (!tracked[j].detached) SetVisible(tracked[j], view);
        }
        boundsToCheck.Clear();
        foreach (var r in untracked) SetVisible(r, view);
    }

    static void SetVisible(Renderer r, (Vector2 min, Vector2 max)? view) =>
        r.isVisible = r.isActiveAndEnabled && view is { } v && r.MeetsView(v);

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
                toStartGrew = true;
            }
        }
    }

    // Asked several times a frame, and nearly always with nothing new to wake or start.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void StartPending()
    {
        if (toAwake.Count == 0 && !toStartGrew && startCheckedHierarchy == hierarchyVersion && startCheckedEnables == enableChanges) return;
        StartPendingNow();
    }

    void StartPendingNow()
    {
        AwakePending();
        if (!toStartGrew && startCheckedHierarchy == hierarchyVersion && startCheckedEnables == enableChanges) return;
        toStartGrew = false;
        startCheckedHierarchy = hierarchyVersion;
        startCheckedEnables = enableChanges;
        // Components of inactive objects wait here until they are first active: most calls have nothing to start.
        if (!toStart.Exists(c => c.started || c.gameObject.destroyed || c.isActiveAndEnabled)) return;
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

    /// <summary>Runs one frame step on every started, enabled component of the active objects.</summary>
    internal void ForEachActive(FrameStep step)
    {
        // The walk goes over the step's list as it was when the walk began (components may add or
        // destroy objects while they run: a list being walked is not changed, see StepListToChange), as a
        // walk over the tree would: an object's activity is looked at when the walk reaches it, and so is
        // which components it still carries.
        // No component has this step (as none has a fixed step in most levels): nothing to walk.
        if (stepLists[(int)step].Count == 0) return;
        DropDetached();
        var list = stepLists[(int)step];
        if (walks == walked.Length) Array.Resize(ref walked, walks * 2);
        walked[walks++] = list;
        try
        {
            // Nothing is taken off between the lists' tidying and the first step that takes something off.
            int detachesSeen = detaches;
            GameObject? at = null;
            bool on = false;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                var go = c.gameObject;
                if (go != at)
                {
                    if (detaches != detachesSeen)
                    {
                        WalkWhatsLeft(list, i, step);
                        return;
                    }
                    at = go;
                    on = !go.destroyed && go.activeInHierarchy;
                }
                if (on && c.started && c.enabled && !go.destroyed) runtime.Guard(c, step);
            }
        }
        finally
        {
            walked[--walks] = null!;
        }
    }

    /// <summary>The rest of a walk once something was taken off during it: each object's components that
    /// are gone when the walk reaches it are passed over.</summary>
    void WalkWhatsLeft(List<Component> list, int from, FrameStep step)
    {
        var parts = walkComponents.Count == 0 ? walkComponents : [];
        parts.AddRange(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[from..]);
        try
        {
            GameObject? at = null;
            bool on = false;
            for (int i = 0; i < parts.Count; i++)
            {
                var c = parts[i];
                if (c is null) continue;
                var go = c.gameObject;
                if (go != at)
                {
                    at = go;
                    on = !go.destroyed && go.activeInHierarchy;
                    for (int j = i; on && j < parts.Count && parts[j]?.gameObject == go; j++)
                        if (parts[j].detached) parts[j] = null!;
                    if (parts[i] is null) continue;
                }
                if (on && c.started && c.enabled && !go.destroyed) runtime.Guard(c, step);
            }
        }
        finally
        {
            parts.Clear();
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
            foreach (var c in go.Components) c.detached = true;
            listsHaveDetached = true;
            detaches++;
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
        for (int step = 0; step < stepLists.Length; step++)
            if (stepLists[step].Count > 0) StepListToChange(step).Clear();
        renderers.Clear();
        advancing.Clear();
        untracked.Clear();
        boundsToCheck.Clear();
        cameras.Clear();
        selectables.Clear();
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
            // By index: an enumerator of the read-only list is an allocation per object, every frame.
            var parts = go.Components;
            for (int i = 0; i < parts.Count; i++)
                if (parts[i] is T t) yield return t;
        }
    }

    /// <summary>The first object of that name, active or not.</summary>
    public GameObject? Find(string objectName) => objects.FirstOrDefault(o => !o.destroyed && o.name == objectName);
}
