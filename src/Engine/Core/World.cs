namespace CardClient.Engine;

public enum SceneLoadMode
{
    /// <summary>Unloads every scene except the persistent one, then loads the new one.</summary>
    Single,
    /// <summary>Loads the new scene beside the loaded ones.</summary>
    Additive,
}

/// <summary>
/// The loaded scenes and the live components, stepped once per frame by the runtime in a fixed
/// order (see <see cref="EngineRuntime.Step"/>). Components are stepped in the order they were created.
/// </summary>
public sealed class World
{
    private readonly List<Scene> _scenes = new();
    private readonly List<Component> _live = new();
    private readonly List<Component> _pendingBegin = new();
    private readonly List<(EngineObject Target, float Remaining)> _delayedDestroys = new();
    private Scene? _persistent;
    private bool _needsCompaction;

    internal World(EngineRuntime runtime)
    {
        Runtime = runtime;
        ActiveScene = CreateScene("Main");
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The scene new roots go to when no scene is named.</summary>
    public Scene ActiveScene { get; set; }

    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>The scene that holds nodes kept across loads; made on first use.</summary>
    public Scene PersistentScene => _persistent ??= AddScene(new Scene(this, "KeptAcrossLoads", persistent: true));

    public Scene CreateScene(string name) => AddScene(new Scene(this, name, persistent: false));

    private Scene AddScene(Scene scene)
    {
        _scenes.Add(scene);
        return scene;
    }

    /// <summary>
    /// Loads a scene: <paramref name="build"/> fills it with nodes. In <see cref="SceneLoadMode.Single"/>
    /// every other scene but the persistent one is unloaded first, and the new scene becomes the active one.
    /// </summary>
    public Scene LoadScene(string name, Action<Scene>? build = null, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var replaced = mode == SceneLoadMode.Single ? _scenes.Where(s => !s.IsPersistent).ToArray() : Array.Empty<Scene>();
        var scene = CreateScene(name);
        if (mode == SceneLoadMode.Single)
            ActiveScene = scene;
        // The new scene is active before the old ones go, so that no stand-in scene is made meanwhile.
        foreach (var s in replaced)
            UnloadScene(s);
        build?.Invoke(scene);
        return scene;
    }

    public void UnloadScene(Scene scene)
    {
        if (scene.IsPersistent || !scene.IsLoaded)
            return;
        foreach (var root in scene.RootList.ToArray())
            Destroy(root);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
            ActiveScene = _scenes.FirstOrDefault(s => !s.IsPersistent) ?? CreateScene("Main");
    }

    public Scene? GetScene(string name) => _scenes.FirstOrDefault(s => s.Name == name);

    /// <summary>Keeps a node (moved to the top of its tree) alive across single scene loads.</summary>
    public void KeepAcrossLoads(Node node)
    {
        var root = node.Root;
        if (root.Scene?.IsPersistent == true)
            return;
        PersistentScene.AddRoot(root);
    }

    /// <summary>Finds the first node with the name in the loaded scenes, depth-first.</summary>
    public Node? Find(string name, bool includeInactive = false)
    {
        foreach (var scene in _scenes.ToArray())
        {
            foreach (var root in scene.RootList.ToArray())
            {
                foreach (var node in root.DescendantsAndSelf(includeInactive))
                {
                    if (node.Name == name && (includeInactive || node.ActiveInHierarchy))
                        return node;
                }
            }
        }
        return null;
    }

    /// <summary>Finds a node by a path from a root, such as "UIManager/StartupUI/Canvas"; inactive nodes included.</summary>
    public Node? FindByPath(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootList)
            {
                if (root.Name != parts[0])
                    continue;
                var found = parts.Length == 1 ? root : root.FindChild(parts[1]);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in _scenes.ToArray())
        {
            foreach (var root in scene.RootList.ToArray())
            {
                if (root.GetComponentInChildren<T>(includeInactive) is { } found)
                    return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Copies a node tree (a template or a live node). The copy's root is named "name(Clone)".
    /// It is placed under <paramref name="parent"/>, else as a root of <paramref name="scene"/> or the active scene.
    /// </summary>
    public Node Instantiate(Node template, Node? parent = null, Scene? scene = null)
    {
        var copy = NodeCloner.Clone(template);
        copy.Name = template.Name + "(Clone)";
        if (parent is not null)
            copy.SetParent(parent);
        else
            (scene ?? ActiveScene).AddRoot(copy);
        return copy;
    }

    /// <summary>Destroys a node (with its subtree) or a component now.</summary>
    public void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case Component c:
                DestroyComponent(c);
                break;
            case Node n:
                DestroyNode(n);
                break;
        }
    }

    /// <summary>Destroys after <paramref name="delaySeconds"/> of scaled frame time.</summary>
    public void Destroy(EngineObject? target, float delaySeconds)
    {
        if (target is null || target.IsDestroyed)
            return;
        if (delaySeconds <= 0f)
            Destroy(target);
        else
            _delayedDestroys.Add((target, delaySeconds));
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        Lifecycle.Remove(c);
        c.Node.ComponentList.Remove(c);
        _needsCompaction = true;
    }

    private void DestroyNode(Node node)
    {
        if (node.IsDestroyed)
            return;
        var subtree = node.DescendantsAndSelf().ToList();
        foreach (var n in subtree)
        {
            foreach (var c in n.ComponentList.ToArray())
                Lifecycle.Deactivate(c);
        }
        foreach (var n in subtree)
        {
            foreach (var c in n.ComponentList.ToArray())
                Lifecycle.Remove(c);
            n.IsDestroyed = true;
        }
        node.Detach();
        _needsCompaction = true;
    }

    internal void Register(Component c)
    {
        _live.Add(c);
        _pendingBegin.Add(c);
    }

    /// <summary>Number of components created and not yet removed.</summary>
    public int LiveComponentCount => _live.Count(c => !c.IsDestroyed);

    internal void RunBegins()
    {
        if (_pendingBegin.Count == 0)
            return;
        var pending = _pendingBegin.ToArray();
        _pendingBegin.Clear();
        foreach (var c in pending)
        {
            if (c.IsDestroyed || c.HasBegun)
                continue;
            if (c.IsActiveStep)
                Lifecycle.Begin(c);
            else
                _pendingBegin.Add(c); // begins in the first frame it is active
        }
    }

    internal void RunTicks(bool late)
    {
        var mask = late ? Lifecycle.StepMask.LateTick : Lifecycle.StepMask.Tick;
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _live[i];
            if (!c.IsActiveStep || !c.HasBegun || (Lifecycle.MaskOf(c.GetType()) & mask) == 0)
                continue;
            if (late)
                Lifecycle.Call(c, "LateTick", static x => x.LateTick());
            else
                Lifecycle.Call(c, "Tick", static x => x.Tick());
        }
    }

    internal void RunDelayedDestroys(float deltaTime)
    {
        if (_delayedDestroys.Count == 0)
            return;
        var due = new List<EngineObject>();
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, remaining) = _delayedDestroys[i];
            remaining -= deltaTime;
            if (remaining <= 0f || target.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
                due.Insert(0, target);
            }
            else
            {
                _delayedDestroys[i] = (target, remaining);
            }
        }
        foreach (var target in due)
            Destroy(target);
    }

    internal void Compact()
    {
        if (!_needsCompaction)
            return;
        _live.RemoveAll(c => c.IsDestroyed);
        _needsCompaction = false;
    }

    /// <summary>The active drawables (<see cref="Drawing.IDrawable"/>) in step order, into a list the caller keeps.</summary>
    internal void CollectDrawables(List<Component> into)
    {
        for (var i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (c is Drawing.IDrawable && !c.IsDestroyed && c.IsActiveAndEnabled)
                into.Add(c);
        }
    }

    /// <summary>Live components in step order, for the drawing pass and for tests.</summary>
    public IEnumerable<Component> LiveComponents => _live.Where(c => !c.IsDestroyed);
}
