using System.Collections;

namespace Engine.Core;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. Callbacks, in order:
/// <c>Awake</c> once, when the object is first active (at creation for an active object);
/// <c>OnEnable</c> each time the component becomes enabled on an active object (right after Awake the first time);
/// <c>Start</c> once, before the component's first <c>FixedUpdate</c> or <c>Update</c>;
/// each fixed step (50 per second): <c>FixedUpdate</c>, then physics and its contact callbacks;
/// each frame: <c>Update</c>, then coroutines and tweens, then <c>LateUpdate</c>;
/// <c>OnDisable</c> when disabled or deactivated; <c>OnDestroy</c> at the end of the frame in which it was destroyed.
/// Lower <see cref="ExecutionOrderAttribute"/> values run first within each callback.
/// A callback that throws is logged and the frame goes on.
/// </summary>
public abstract partial class Component
{
    bool enabled = true;
    internal bool awakened, enabledState, started, queuedForStart, markedForDestroy;
    internal int order, registrationIndex;
    GameObject? gameObject;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject => gameObject!;
    /// <summary>The object's transform.</summary>
    public Transform Transform => gameObject!.Transform;
    /// <summary>The object's name.</summary>
    public string Name => gameObject!.Name;
    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>True when destroyed or asked to be this frame.</summary>
    public bool IsDestroyedOrPending => IsDestroyed || markedForDestroy || (gameObject?.IsDestroyedOrPending ?? true);

    /// <summary>Whether the component wants its callbacks; takes effect at once.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject == null || IsDestroyed || !awakened || !gameObject.ActiveInHierarchy) return;
            if (value) EnterEnabled(); else LeaveEnabled();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabledState && !IsDestroyed;

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        order = TypeInfoCache.Get(GetType()).Order;
    }

    internal void OnObjectActivated()
    {
        if (IsDestroyed || gameObject == null) return;
        if (!awakened)
        {
            awakened = true;
            Call(this, CallbackKind.Awake);
            if (!gameObject.ActiveInHierarchy || IsDestroyed) return;
        }
        if (enabled && !enabledState) EnterEnabled();
    }

    internal void OnObjectDeactivated()
    {
        if (enabledState) LeaveEnabled();
        World.Coroutines.StopAll(this);
    }

    void EnterEnabled()
    {
        enabledState = true;
        if (!started && !queuedForStart) { queuedForStart = true; World.QueueStart(this); }
        Call(this, CallbackKind.OnEnable);
    }

    void LeaveEnabled()
    {
        enabledState = false;
        Call(this, CallbackKind.OnDisable);
    }

    internal void RunDestroy()
    {
        if (IsDestroyed) return;
        if (enabledState) LeaveEnabled();
        World.Coroutines.StopAll(this);
        if (awakened) Call(this, CallbackKind.OnDestroy);
        IsDestroyed = true;
    }

    internal enum CallbackKind { Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy }

    internal static void Call(Component c, CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Awake: c.Awake(); break;
                case CallbackKind.OnEnable: c.OnEnable(); break;
                case CallbackKind.Start: c.Start(); break;
                case CallbackKind.Update: c.Update(); break;
                case CallbackKind.FixedUpdate: c.FixedUpdate(); break;
                case CallbackKind.LateUpdate: c.LateUpdate(); break;
                case CallbackKind.OnDisable: c.OnDisable(); break;
                case CallbackKind.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{kind} on '{c.gameObject?.Path}' failed: {e}");
        }
    }

    /// <summary>Called once when the object is first active, before OnEnable.</summary>
    protected virtual void Awake() { }
    /// <summary>Called whenever the component becomes enabled and active.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Called once before the first FixedUpdate or Update.</summary>
    protected virtual void Start() { }
    /// <summary>Called once per frame.</summary>
    protected virtual void Update() { }
    /// <summary>Called once per fixed step.</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Called once per frame after Update, coroutines and tweens.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Called when the component stops being enabled and active.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Called once when the component is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Starts a routine that runs until its first wait now and continues with the frame loop; it ends with this component.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    /// <summary>Stops one routine started by this component.</summary>
    public void StopCoroutine(Coroutine? routine) { if (routine != null) World.Coroutines.Stop(routine); }

    /// <summary>Stops every routine started by this component.</summary>
    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    /// <summary>The first component of a type on the same object.</summary>
    public T? GetComponent<T>() where T : class => gameObject!.GetComponent<T>();

    /// <summary>The first component of a type on this object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject!.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first component of a type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class => gameObject!.GetComponentInParent<T>();

    /// <summary>Whether the object's tag equals the given one.</summary>
    public bool CompareTag(string tag) => gameObject!.Tag == tag;

    /// <summary>Safe existence test: not null and not destroyed.</summary>
    public static bool IsAlive(Component? c) => c != null && !c.IsDestroyed && c.gameObject != null && !c.gameObject.IsDestroyed;
}

/// <summary>Per-type facts found once by reflection: execution order and which callbacks are overridden.</summary>
internal sealed class TypeInfoCache
{
    static readonly Dictionary<Type, TypeInfoCache> cache = new();
    public int Order;
    public bool HasUpdate, HasFixedUpdate, HasLateUpdate;

    public static TypeInfoCache Get(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var info)) return info;
            info = new TypeInfoCache
            {
                Order = ((ExecutionOrderAttribute?)Attribute.GetCustomAttribute(type, typeof(ExecutionOrderAttribute)))?.Order ?? 0,
                HasUpdate = Overrides(type, "Update"),
                HasFixedUpdate = Overrides(type, "FixedUpdate"),
                HasLateUpdate = Overrides(type, "LateUpdate"),
            };
            cache[type] = info;
            return info;
        }
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
