namespace Engine.Core;

/// <summary>
/// Every live object and component, the callback lists the frame loop walks, and the buffered changes
/// (new components, destruction) that wait for a safe point.
/// </summary>
public static class World
{
    static readonly List<GameObject> roots = new();
    static readonly CallbackList updates = new(), fixedUpdates = new(), lateUpdates = new();
    static readonly List<Component> startQueue = new();
    static readonly List<GameObject> destroyObjects = new();
    static readonly List<Component> destroyComponents = new();
    static int registrations;

    internal static readonly CoroutineScheduler Coroutines = new();

    /// <summary>The root objects of every loaded scene and the persistent scene, in creation order.</summary>
    public static IReadOnlyList<GameObject> Roots => roots;

    internal static void AddRoot(GameObject obj) { if (!roots.Contains(obj)) roots.Add(obj); }
    internal static void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal static void Register(Component c)
    {
        c.registrationIndex = registrations++;
        var info = TypeInfoCache.Get(c.GetType());
        if (info.HasUpdate) updates.Add(c);
        if (info.HasFixedUpdate) fixedUpdates.Add(c);
        if (info.HasLateUpdate) lateUpdates.Add(c);
    }

    internal static void QueueStart(Component c) => startQueue.Add(c);

    /// <summary>Runs Start for every component that became enabled since the last pass.</summary>
    internal static void RunStarts()
    {
        // Start may enable further components; they join this same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.queuedForStart = false;
            if (c.started || !c.IsActiveAndEnabled || c.IsDestroyedOrPending) continue;
            c.started = true;
            Component.Call(c, Component.CallbackKind.Start);
        }
        startQueue.Clear();
    }

    internal static void RunFixedUpdates() => fixedUpdates.Run(Component.CallbackKind.FixedUpdate);
    internal static void RunUpdates() => updates.Run(Component.CallbackKind.Update);
    internal static void RunLateUpdates() => lateUpdates.Run(Component.CallbackKind.LateUpdate);

    internal static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.markedForDestroy) return;
        obj.markedForDestroy = true;
        destroyObjects.Add(obj);
    }

    internal static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || c.markedForDestroy) return;
        c.markedForDestroy = true;
        destroyComponents.Add(c);
    }

    /// <summary>Carries out destruction asked for during the frame.</summary>
    internal static void FlushDestroyed()
    {
        if (destroyComponents.Count == 0 && destroyObjects.Count == 0) return;
        // Destroy callbacks may destroy more; keep going until nothing is left.
        while (destroyComponents.Count > 0 || destroyObjects.Count > 0)
        {
            for (int i = 0; i < destroyComponents.Count; i++)
            {
                var c = destroyComponents[i];
                c.RunDestroy();
                c.GameObject.components.Remove(c);
            }
            destroyComponents.Clear();
            for (int i = 0; i < destroyObjects.Count; i++) DestroyNow(destroyObjects[i]);
            destroyObjects.Clear();
        }
        updates.Compact(); fixedUpdates.Compact(); lateUpdates.Compact();
    }

    /// <summary>Destroys an object and its descendants at once, children first.</summary>
    internal static void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var kids = obj.Transform.children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyNow(kids[i].GameObject);
        foreach (var c in obj.components) c.RunDestroy();
        obj.IsDestroyed = true;
        obj.Transform.DetachForDestroy();
    }

    internal static void KeepAcrossLoads(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.SetSceneRecursive(SceneManager.PersistentScene);
    }

    /// <summary>Destroys every object of a scene at once (scene unload).</summary>
    internal static void DestroyScene(Scene scene)
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            var r = roots[i];
            if (r.Scene == scene) DestroyNow(r);
        }
        FlushDestroyed();
    }

    /// <summary>The first object with an exact name, searching every loaded scene depth first.</summary>
    public static GameObject? FindObject(string name, bool includeInactive)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindIn(GameObject obj, string name, bool includeInactive)
    {
        if (obj.IsDestroyedOrPending || obj.constructing) return null;
        if (!includeInactive && !obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        var kids = obj.Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var f = FindIn(kids[i].GameObject, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every object with an exact name.</summary>
    public static List<GameObject> FindObjects(string name, bool includeInactive)
    {
        var list = new List<GameObject>();
        foreach (var r in roots) Walk(r, includeInactive, o => { if (o.Name == name) list.Add(o); });
        return list;
    }

    /// <summary>The first component of a type in any loaded scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var c = FindComponentIn<T>(r, includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    static T? FindComponentIn<T>(GameObject obj, bool includeInactive) where T : class
    {
        if (obj.IsDestroyedOrPending || obj.constructing) return null;
        if (!includeInactive && !obj.ActiveInHierarchy) return null;
        foreach (var c in obj.components)
            if (c is T t && !c.IsDestroyedOrPending && (includeInactive || c.Enabled)) return t;
        foreach (var child in obj.Transform.children)
        {
            var f = FindComponentIn<T>(child.GameObject, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every component of a type in the loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots)
            Walk(r, includeInactive, o =>
            {
                foreach (var c in o.components)
                    if (c is T t && !c.IsDestroyedOrPending && (includeInactive || c.Enabled)) list.Add(t);
            });
        return list;
    }

    static void Walk(GameObject obj, bool includeInactive, Action<GameObject> visit)
    {
        if (obj.IsDestroyedOrPending || obj.constructing) return;
        if (!includeInactive && !obj.ActiveInHierarchy) return;
        visit(obj);
        foreach (var child in obj.Transform.children) Walk(child.GameObject, includeInactive, visit);
    }

    /// <summary>
    /// Clears everything: objects (without callbacks), statics of the engine, and the statics of every class
    /// with an <see cref="OnWorldResetAttribute"/> method. Tests start from here.
    /// </summary>
    public static void Reset()
    {
        // A fresh world opens its own log file (or none); the old one is finished first.
        Log.CloseFile();
        roots.Clear();
        updates.Clear(); fixedUpdates.Clear(); lateUpdates.Clear();
        startQueue.Clear(); destroyObjects.Clear(); destroyComponents.Clear();
        Coroutines.Clear();
        registrations = 0;
        Time.Reset();
        MainThread.Clear();
        SceneManager.Reset();
        GameLoop.ResetHooks();
        Startup.Reset();
        SceneLoader.ClearCache();
        Resources.ClearCache();
        TypeRegistry.RunResetHooks();
    }

    /// <summary>A callback list ordered by execution order, then by registration; safe against additions while walked.</summary>
    sealed class CallbackList
    {
        readonly List<Component> items = new();
        readonly List<Component> pending = new();
        bool walking;

        public void Add(Component c) { if (walking) pending.Add(c); else Insert(c); }

        void Insert(Component c)
        {
            int i = items.Count;
            while (i > 0 && (items[i - 1].order > c.order)) i--;
            items.Insert(i, c);
        }

        public void Run(Component.CallbackKind kind)
        {
            Merge();
            walking = true;
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c.started && c.IsActiveAndEnabled && !c.IsDestroyedOrPending) Component.Call(c, kind);
            }
            walking = false;
            Merge();
        }

        void Merge()
        {
            if (pending.Count == 0) return;
            foreach (var c in pending) Insert(c);
            pending.Clear();
        }

        public void Compact() => items.RemoveAll(static c => c.IsDestroyed);
        public void Clear() { items.Clear(); pending.Clear(); walking = false; }
    }
}
