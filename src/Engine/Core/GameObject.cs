namespace Engine.Core;

/// <summary>An object in a scene: a name, tag, active flag, transform and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    internal bool constructing;
    internal bool markedForDestroy;

    /// <summary>Makes a live, active root object in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, constructing: false) { }

    internal GameObject(string name, bool constructing)
    {
        Name = name;
        Transform = new Transform(this);
        this.constructing = constructing;
        Scene = SceneManager.ActiveScene;
        World.AddRoot(this);
    }

    /// <summary>The object's name; objects are found by exact name.</summary>
    public string Name { get; set; }
    /// <summary>The object's tag ("Untagged" unless set).</summary>
    public string Tag { get; set; } = "Untagged";
    /// <summary>The transform: position, parent and children.</summary>
    public Transform Transform { get; }
    /// <summary>The scene the object belongs to (the persistent scene once kept alive across loads).</summary>
    public Scene Scene { get; internal set; }
    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;
    /// <summary>Active itself and all its ancestors active.</summary>
    public bool ActiveInHierarchy => activeSelf && !constructing && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);
    /// <summary>True once destroyed (or asked to be, this frame).</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>True when <see cref="Destroy(GameObject)"/> was asked for it or it is gone.</summary>
    public bool IsDestroyedOrPending => IsDestroyed || markedForDestroy;

    /// <summary>Whether the tag equals the given one.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Switches the object on or off; components are enabled or disabled with it.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        if (was != ActiveInHierarchy) OnHierarchyActiveChanged();
    }

    internal void SetActiveSelfQuiet(bool value) => activeSelf = value;

    internal void OnHierarchyActiveChanged()
    {
        bool active = ActiveInHierarchy;
        if (active)
        {
            for (int i = 0; i < components.Count; i++) components[i].OnObjectActivated();
        }
        else
        {
            for (int i = 0; i < components.Count; i++) components[i].OnObjectDeactivated();
        }
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].GameObject;
            if (child.activeSelf) child.OnHierarchyActiveChanged();
        }
    }

    /// <summary>Adds a component of a type and, if the object is active, wakes and enables it at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component by type.</summary>
    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        components.Add(c);
        World.Register(c);
        if (ActiveInHierarchy) c.OnObjectActivated();
        return c;
    }

    /// <summary>The first component of a type (or deriving from it), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component assignable to a type, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Whether a component of the type is present; returns it.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>All components of a type on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of a type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of a type on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of a type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>All components on this object, in the order added.</summary>
    public IReadOnlyList<Component> Components => components;

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.children) c.GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Slash-separated names from the root to this object.</summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    /// <inheritdoc/>
    public override string ToString() => Name;

    // Static verbs, in the form game code is used to.

    /// <summary>The first active object with this exact name, or null.</summary>
    public static GameObject? Find(string name) => World.FindObject(name, includeInactive: false);

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => World.Destroy(obj);

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component) => World.Destroy(component);

    /// <summary>Keeps an object (its root, if it has a parent) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => World.KeepAcrossLoads(obj);

    /// <summary>Instantiates the template stored at a resource path (under content/templates), or null with a logged error.</summary>
    public static GameObject? Instantiate(string templatePath) => SceneLoader.InstantiateTemplate(templatePath);

    /// <summary>Instantiates a template under a parent.</summary>
    public static GameObject? Instantiate(string templatePath, Transform? parent) => SceneLoader.InstantiateTemplate(templatePath, parent);

    /// <summary>Safe existence test: not null and not destroyed.</summary>
    public static bool IsAlive(GameObject? obj) => obj != null && !obj.IsDestroyed;
}
