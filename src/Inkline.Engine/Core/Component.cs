using System.Collections;
using System.Numerics;

namespace Inkline.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The runtime calls, per object and in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is made (after the scene data filled its fields);</item>
/// <item><see cref="OnEnable"/> whenever it becomes active, <see cref="OnDisable"/> when it stops being so;</item>
/// <item><see cref="Start"/> once, before its first fixed or frame step;</item>
/// <item>every physics step (50 Hz): <see cref="FixedUpdate"/>, then the step, then
///   <see cref="OnCollisionEnter2D"/>, <see cref="OnTriggerEnter2D"/> and <see cref="OnTriggerStay2D"/>;</item>
/// <item>every frame (60 Hz): <see cref="Update"/>, then due delayed calls and routines, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDestroy"/> when the object is destroyed or its scene is left.</item>
/// </list>
/// Inactive objects and disabled components get no steps.
/// </summary>
public abstract class Component
{
    GameObject? owner;

    // The message is made out of line: a getter that formats a string is too big for the compiler to
    // inline, and every step of every component reads this.
    public GameObject gameObject => owner ?? NotAttached();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached");
    internal GameObject? gameObjectOrNull => owner;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            owner?.scene?.OnEnabledChanged();
        }
    }
    bool enabledValue = true;
    public bool isActiveAndEnabled => enabled && gameObject.activeInHierarchy;

    internal bool awoken;
    internal bool started;
    /// <summary>Which frame steps this component's type has code for; found on its first step.</summary>
    internal int frameSteps = -1;
    /// <summary>Grows with every component made: within one object, the order the components were added.</summary>
    internal long order;
    /// <summary>Taken off its object (destroyed alone, or with its object); the scene's lists drop it.</summary>
    internal bool detached;
    static long nextOrder;

    internal void Attach(GameObject go)
    {
        owner = go;
        order = Interlocked.Increment(ref nextOrder);
    }

    /// <summary>The runtime that runs this component's scene.</summary>
    protected Runtime runtime => gameObject.scene?.runtime ?? NotRunning();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    Runtime NotRunning() => throw new InvalidOperationException($"{GetType().Name} on '{name}' is not in a running scene");

    // The engine's facilities under the names game code uses for them.
    protected Time Time => runtime.time;
    protected DebugLog Debug => runtime.log;
    protected IPrefs PlayerPrefs => runtime.prefs;
    protected InputState Input => runtime.input;
    protected SceneManager SceneManager => runtime.scenes;
    protected Physics2D Physics2D => runtime.physics;
    protected Resources Resources => runtime.resources;
    protected Services Services => runtime.services;
    protected Camera? mainCamera => gameObject.scene?.mainCamera;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnCollisionEnter2D(Collision2D collision) { }
    public virtual void OnCollisionExit2D(Collision2D collision) { }
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    public virtual void OnTriggerStay2D(Collider2D other) { }
    public virtual void OnTriggerExit2D(Collider2D other) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    /// <summary>Calls the method of that name on this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => runtime.scheduler.Invoke(this, methodName, delay);
    public bool IsInvoking(string methodName) => runtime.scheduler.IsInvoking(this, methodName);
    public void CancelInvoke(string methodName) => runtime.scheduler.Cancel(this, methodName);
    public void CancelInvoke() => runtime.scheduler.Cancel(this, null);

    /// <summary>Runs the routine up to its first wait now, then resumes it after each frame step.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => runtime.scheduler.Start(this, routine);
    public void StopCoroutine(Coroutine routine) => runtime.scheduler.Stop(routine);
    public void StopAllCoroutines() => runtime.scheduler.StopAll(this);

    public GameObject Instantiate(GameObject original) =>
        runtime.scene.Instantiate(original, original.transform.position, original.transform.rotationZ);

    public GameObject Instantiate(GameObject original, Vector3 position, float rotationZ = 0f) =>
        runtime.scene.Instantiate(original, position, rotationZ);

    public GameObject Instantiate(Prefab prefab, Vector3 position, float rotationZ = 0f) =>
        runtime.scene.Instantiate(prefab, position, rotationZ);

    public void Destroy(GameObject target) => runtime.scene.Destroy(target);
    public void Destroy(Component target) => runtime.scene.Destroy(target);

    public T? FindObjectOfType<T>() where T : class => runtime.scene.FindObjectOfType<T>();
    public GameObject? Find(string objectName) => runtime.scene.Find(objectName);

    public override string ToString() => $"{GetType().Name} on {owner?.name}";
}
