namespace Crowdscope.Engine;

/// <summary>
/// A loaded scene: its root objects, the lifecycle of their components, and everything that
/// lives and dies with it (routines, timed calls, main-loop tasks, tweens).
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _live = new();

    // The live components whose type has an every-frame update, in order of creation: most
    // components (renderers, colliders, items) have none, and a crowd has thousands of them.
    private readonly List<Component> _updating = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _updateBuffer = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private long _nextCreationOrder;
    private bool _destroyedSinceFlush;
    private bool _torndown;

    internal Scene(GameLoop loop, string name)
    {
        Loop = loop;
        Name = name;
        Routines = new RoutineScheduler(this);
        TimedCalls = new TimedCallScheduler(this);
        Tasks = new LoopTasks(this);
        Tweens = new TweenManager(this);
    }

    public string Name { get; }

    public GameLoop Loop { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public RoutineScheduler Routines { get; }

    public TimedCallScheduler TimedCalls { get; }

    public LoopTasks Tasks { get; }

    public TweenManager Tweens { get; }

    /// <summary>Per-scene services (the physics world, the navigation area, renderer lists ...).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The scene's service of this type, made on first use.</summary>
    public T GetOrCreateService<T>(Func<Scene, T> create)
        where T : class
    {
        var existing = Services.TryGet<T>();
        if (existing is not null)
            return existing;
        var made = create(this);
        Services.Register(made);
        return made;
    }

    /// <summary>True after the scene was replaced by another; its work no longer runs.</summary>
    public bool IsTornDown => _torndown;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(name);
        Add(obj, parent);
        return obj;
    }

    /// <summary>Places an object made outside any scene (and its descendants) in this scene.</summary>
    public GameObject Add(GameObject obj, Transform? parent = null)
    {
        if (obj.Scene is not null && obj.Scene != this)
            throw new InvalidOperationException($"'{obj.Name}' belongs to another scene.");
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        if (obj.Scene is null)
            Adopt(obj);
        return obj;
    }

    /// <summary>Makes a scene object from a template: a deep copy whose inner references point to the copy.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        return Add(copy, parent);
    }

    /// <summary>Asks for an object to be destroyed at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.Scene != this || obj.IsDestroyed || obj.IsDestroyPending)
            return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    public void DestroyComponent(Component component)
    {
        if (component.IsDestroyed || _componentDestroyQueue.Contains(component))
            return;
        _componentDestroyQueue.Add(component);
    }

    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        var root = _roots.FirstOrDefault(r => r.Name == parts[0]);
        if (root is null || parts.Length == 1)
            return root;
        return root.Transform.Find(parts[1])?.GameObject;
    }

    /// <summary>Every component of the type in the scene, depth first from each root.</summary>
    public IEnumerable<T> FindComponents<T>(bool includeInactive = false)
        where T : class =>
        _roots.ToArray().SelectMany(r => r.GetComponentsInChildren<T>(includeInactive));

    public T? FindComponent<T>(bool includeInactive = false)
        where T : class => FindComponents<T>(includeInactive).FirstOrDefault();

    public IEnumerable<GameObject> AllObjects() => _roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    internal int RootIndexOf(GameObject obj) => _roots.IndexOf(obj);

    internal void AddRoot(GameObject obj)
    {
        if (!_roots.Contains(obj))
            _roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    /// <summary>Brings a template-side hierarchy to life: every component is created, then enabled.</summary>
    internal void Adopt(GameObject root)
    {
        var objects = root.SelfAndDescendants().ToList();
        foreach (var o in objects)
            o.Scene = this;
        if (root.Transform.Parent is null)
            AddRoot(root);
        var components = objects.SelectMany(o => o.Components).ToList();
        foreach (var c in components)
            Create(c);
        foreach (var c in components)
            RefreshEnabled(c);
    }

    internal void OnComponentAdded(Component component)
    {
        Create(component);
        RefreshEnabled(component);
    }

    internal void OnComponentEnabledChanged(Component component) => RefreshEnabled(component);

    internal void OnActiveInHierarchyMaybeChanged(GameObject obj, bool wasActive)
    {
        if (obj.ActiveInHierarchy == wasActive)
            return;
        foreach (var o in obj.SelfAndDescendants().ToList())
        {
            if (!o.ActiveInHierarchy)
                Routines.StopAll(o);
            foreach (var c in o.Components.ToList())
                RefreshEnabled(c);
        }
    }

    private void Create(Component c)
    {
        if (c.IsCreated || c.IsDestroyed)
            return;
        c.IsCreated = true;
        c.CreationOrder = _nextCreationOrder++;
        _live.Add(c);
        if (UpdateOverrides.Has(c.GetType()))
            _updating.Add(c);
        Guard(c, "Awake", c.Awake);
    }

    /// <summary>Calls OnEnable or OnDisable when the component's effective state changed.</summary>
    private void RefreshEnabled(Component c)
    {
        if (!c.IsCreated || c.IsDestroyed)
            return;
        var shouldBeEnabled = c.Enabled && c.GameObject.ActiveInHierarchy && !c.GameObject.IsDestroyed;
        if (shouldBeEnabled == c.IsEnabledLive)
            return;
        c.IsEnabledLive = shouldBeEnabled;
        if (shouldBeEnabled)
        {
            Guard(c, "OnEnable", c.OnEnable);
            if (!c.IsStarted && !c.IsStartQueued && c.IsEnabledLive)
            {
                c.IsStartQueued = true;
                _startQueue.Add(c);
            }
        }
        else
        {
            Guard(c, "OnDisable", c.OnDisable);
        }
    }

    /// <summary>Frame step 2: "before first frame" for everything enabled since the last frame.</summary>
    internal void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                c.IsStartQueued = false;
                if (c.IsStarted || c.IsDestroyed || !c.IsActiveAndEnabled)
                    continue;
                c.IsStarted = true;
                Guard(c, "Start", c.Start);
            }
        }
    }

    /// <summary>Frame step 3: "every frame" for every enabled component, in order of creation.</summary>
    internal void RunUpdates()
    {
        // A reused snapshot: components made during this pass start next frame.
        _updateBuffer.Clear();
        _updateBuffer.AddRange(_updating);
        foreach (var c in _updateBuffer)
        {
            if (!c.IsStarted || !c.IsActiveAndEnabled || c.IsDestroyed || _torndown)
                continue;
            // Called directly rather than through Guard: a delegate per component per frame adds up.
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                Loop.ReportException($"Update of {c}", e);
            }
        }
    }

    /// <summary>Frame step 4: routines, timed calls, task continuations, tweens.</summary>
    internal void RunTimedWork(float deltaTime)
    {
        Routines.ResumeFrameWaits();
        TimedCalls.RunDue();
        Tasks.RunDue();
        Tweens.Advance(deltaTime);
    }

    /// <summary>Frame step 6: end-of-frame routines, then the destruction asked for during the frame.</summary>
    /// <summary>How many rounds of destruction that asks for more destruction one frame settles.</summary>
    internal const int DestroyPasses = 100;

    internal void RunEndOfFrame()
    {
        Routines.ResumeEndOfFrameWaits();
        FlushDestroyed();
    }

    internal void FlushDestroyed()
    {
        // Destruction may ask for more destruction; settle it all this frame, up to a bound.
        var pass = 0;
        for (; pass < DestroyPasses && (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0); pass++)
        {
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in components)
                DestroyNow(c);
            var objects = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in objects)
                DestroyNow(o);
        }

        if (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            Loop.Log.Warning(
                $"Scene '{Name}': destruction kept asking for more after {pass} passes; {_destroyQueue.Count} objects and {_componentDestroyQueue.Count} components wait for the next frame.");
        }

        if (!_destroyedSinceFlush)
            return;
        _destroyedSinceFlush = false;
        _live.RemoveAll(c => c.IsDestroyed);
        _updating.RemoveAll(c => c.IsDestroyed);
    }

    private void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed)
            return;
        var objects = root.SelfAndDescendants().ToList();
        root.Transform.DetachFromParent();
        foreach (var o in objects)
        {
            o.IsDestroyed = true;
            o.IsDestroyPending = false;
        }

        foreach (var o in objects)
        {
            foreach (var c in o.Components.ToList())
                DestroyNow(c, keepOnObject: true);
            Tweens.KillFor(o);
        }
    }

    private void DestroyNow(Component c, bool keepOnObject = false)
    {
        if (c.IsDestroyed)
            return;
        if (c.IsEnabledLive)
        {
            c.IsEnabledLive = false;
            Guard(c, "OnDisable", c.OnDisable);
        }

        Routines.StopAll(c);
        TimedCalls.CancelAll(c);
        c.IsDestroyed = true;
        _destroyedSinceFlush = true;
        if (c.IsCreated)
            Guard(c, "OnDestroy", c.OnDestroy);
        if (!keepOnObject)
            c.GameObject.RemoveComponent(c);
    }

    /// <summary>Ends the scene: every object is torn down and its pending work dropped.</summary>
    internal void TearDown()
    {
        // Handlers of the destruction may make new objects; those go too.
        for (var pass = 0; pass < 10 && _roots.Count > 0; pass++)
        {
            foreach (var root in _roots.ToList())
                Destroy(root);
            FlushDestroyed();
        }

        _torndown = true;
        Routines.Clear();
        TimedCalls.Clear();
        Tasks.Clear();
        Tweens.Clear();
        _startQueue.Clear();
        _live.Clear();
        _updating.Clear();
    }

    /// <summary>Runs a lifecycle call; an exception fails that call alone and is logged.</summary>
    internal void Guard(Component c, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Loop.ReportException($"{what} of {c}", e);
        }
    }
}
