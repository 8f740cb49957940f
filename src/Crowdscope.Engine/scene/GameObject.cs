namespace Crowdscope.Engine;

/// <summary>
/// A scene object: name, active flag, layer, transform and components. An object that belongs to
/// no scene is a template (or part of one): its components get no lifecycle calls until a copy
/// of it, or the object itself, is placed in a scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The live scene this object belongs to; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene is null;

    /// <summary>True once the object was destroyed (at the end of the frame its destruction was asked in).</summary>
    public bool IsDestroyed
    {
        get => Transform.IsOwnerDestroyed;
        internal set => Transform.IsOwnerDestroyed = value;
    }

    /// <summary>True from the request to destroy until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public IReadOnlyList<Component> Components => _components;

    public override string ToString() => Name;

    /// <summary>Path of names from the root, for messages ("Level/Posts/Post0").</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        Scene?.OnActiveInHierarchyMaybeChanged(this, wasActive);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made elsewhere (the scene reader fills fields before this).</summary>
    public Component AddComponent(Component component)
    {
        if (component.GameObjectOrNull is not null)
            throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void AddComponentForClone(Component component) => _components.Add(component);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>()
        where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && !t.GameObject.IsTemplate)
                continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }

        return null;
    }

    /// <summary>This object's component, else the first found depth first among descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>Components of this object and its descendants, depth first, in child order.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !IsTemplate && !ActiveInHierarchy)
            yield break;
        foreach (var c in GetComponents<T>())
            yield return c;
        foreach (var child in Transform.Children.ToArray())
        {
            if (!includeInactive && !child.GameObject.ActiveSelf)
                continue;
            foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive))
                yield return c;
        }
    }

    /// <summary>This object and every descendant, depth first (parents before children).</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var o in child.GameObject.SelfAndDescendants())
                yield return o;
        }
    }

    /// <summary>Sets the layer of this object and of every descendant.</summary>
    public void SetLayerRecursively(int layer)
    {
        foreach (var o in SelfAndDescendants())
            o.Layer = layer;
    }

    /// <summary>Asks for this object (and its descendants) to be destroyed at the end of the frame.</summary>
    public void Destroy()
    {
        if (Scene is not null)
            Scene.Destroy(this);
        else
            Transform.DetachFromParent();
    }

    internal void OnParentChanged(bool wasActiveInHierarchy)
    {
        var parentScene = Transform.Parent?.GameObject.Scene;
        if (parentScene is not null && Scene is null)
        {
            parentScene.Adopt(this);
            return;
        }

        if (Transform.Parent is null && Scene is not null)
            Scene.AddRoot(this);
        Scene?.OnActiveInHierarchyMaybeChanged(this, wasActiveInHierarchy);
    }

    internal void SetActiveSelfForClone(bool active) => _activeSelf = active;
}
