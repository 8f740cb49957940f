using System.Collections;

namespace Crowdscope.Engine;

/// <summary>
/// Base of everything attached to a scene object. Lifecycle, for objects in a scene: Awake when
/// created (added, or made from a template), OnEnable when it becomes enabled and active, Start
/// once before its first frame, Update every frame, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached.");

    internal GameObject? GameObjectOrNull => _gameObject;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>The loop of the scene this component lives in.</summary>
    public GameLoop Loop => GameObject.Scene?.Loop ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a scene.");

    public Scene Scene => GameObject.Scene ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a scene.");

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            GameObject.Scene?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsEnabledLive;

    public bool IsDestroyed { get; internal set; }

    // Lifecycle state kept by the scene.
    internal bool IsCreated { get; set; }

    internal bool IsEnabledLive { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsStartQueued { get; set; }

    internal long CreationOrder { get; set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal void SetEnabledForClone(bool enabled) => _enabled = enabled;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Makes a scene object from a template, in this component's scene.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null) =>
        Scene.Instantiate(template, parent);

    /// <summary>Starts a frame routine on this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>Stops a routine; a null, finished or stopped handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    /// <summary>Calls this component's parameterless operation of that name after a delay in seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => Scene.TimedCalls.Schedule(this, methodName, delaySeconds);

    public void CancelInvoke(string methodName) => GameObject.Scene?.TimedCalls.Cancel(this, methodName);

    public void CancelInvoke() => GameObject.Scene?.TimedCalls.CancelAll(this);

    public bool IsInvoking(string methodName) => GameObject.Scene?.TimedCalls.IsPending(this, methodName) ?? false;

    /// <summary>A main-loop task that completes after this many milliseconds of game time.</summary>
    public Task Delay(int milliseconds) => Scene.Tasks.Delay(milliseconds);

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void DestroyComponent() => GameObject.Scene?.DestroyComponent(this);

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name ?? "(detached)"}";
}
