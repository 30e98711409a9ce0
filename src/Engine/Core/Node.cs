namespace CardClient.Engine;

/// <summary>
/// A scene node: a name, an active flag, a parent with ordered children, a layer, a transform and
/// components. A node that is in no loaded scene (a template) is inert: its components run no steps
/// until a copy of it, or the node itself, is placed in a scene.
/// </summary>
public sealed class Node : EngineObject
{
    private readonly List<Node> _children = new();
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;

    public Node(string name = "Node") : base(name)
    {
        Transform = new Transform(this);
    }

    /// <summary>Makes a node as a root of the given scene.</summary>
    public Node(string name, Scene scene) : this(name)
    {
        scene.AddRoot(this);
    }

    public Transform Transform { get; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public int Layer { get; set; }
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>The scene this node's root belongs to; null for templates and detached nodes.</summary>
    public Scene? Scene { get; internal set; }

    public Node Root => Parent is null ? this : Parent.Root;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy =>
        !IsDestroyed && _activeSelf && Scene is { IsLoaded: true } && (Parent is null || Parent.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        Lifecycle.Refresh(this);
    }

    public int SiblingIndex
    {
        get
        {
            if (Parent is not null)
                return Parent._children.IndexOf(this);
            return Scene?.RootList.IndexOf(this) ?? 0;
        }
        set
        {
            var list = Parent is not null ? Parent._children : Scene?.RootList;
            if (list is null)
                return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Moves the node under a new parent (at the end of its children, or at <paramref name="index"/>).
    /// With no parent the node becomes a root of its current scene. The world position is not kept.
    /// </summary>
    public void SetParent(Node? parent, int? index = null)
    {
        ThrowIfDestroyed();
        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            for (var p = parent; p is not null; p = p.Parent)
            {
                if (ReferenceEquals(p, this))
                    throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
            }
        }
        var scene = parent?.Scene ?? Scene;
        Detach();
        if (parent is not null)
        {
            Parent = parent;
            parent._children.Insert(index is { } i ? Math.Clamp(i, 0, parent._children.Count) : parent._children.Count, this);
            SetSceneRecursive(parent.Scene);
        }
        else if (scene is not null)
        {
            scene.RootList.Insert(index is { } i ? Math.Clamp(i, 0, scene.RootList.Count) : scene.RootList.Count, this);
            SetSceneRecursive(scene);
        }
        Lifecycle.Refresh(this);
    }

    /// <summary>Takes the node out of its parent or its scene's roots, leaving it detached.</summary>
    internal void Detach()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene?.RootList.Remove(this);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in _children)
            child.SetSceneRecursive(scene);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    internal Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        component.Attach(this);
        ComponentList.Add(component);
        if (ActiveInHierarchy)
            Lifecycle.Bring(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class =>
        ComponentList.Where(c => !c.IsDestroyed).OfType<T>().ToList();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var node in DescendantsAndSelf(includeInactive))
        {
            if (node.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        DescendantsAndSelf(includeInactive).SelectMany(n => n.GetComponents<T>()).ToList();

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            if (n.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Depth-first, this node first, children in order. Inactive subtrees are skipped unless asked for.</summary>
    public IEnumerable<Node> DescendantsAndSelf(bool includeInactive = true)
    {
        if (!includeInactive && !_activeSelf)
            yield break;
        yield return this;
        foreach (var child in _children.ToArray())
        {
            foreach (var n in child.DescendantsAndSelf(includeInactive))
                yield return n;
        }
    }

    /// <summary>Finds a descendant by a relative path such as "a/b/c"; inactive nodes included.</summary>
    public Node? FindChild(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var child in node._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            node = next;
        }
        return node;
    }

    /// <summary>The path from the root, such as "Canvas/Panel/Button".</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Node '{Name}' has been destroyed.");
    }
}
