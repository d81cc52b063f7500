/*
 * Supplies the components that engine tests attach to game objects or name in scene files. One
 * logs its lifecycle callbacks to a static list, one keeps a single persistent instance in a
 * static field, and one wraps a coroutine. Because that state is static it outlives any one
 * object, so methods marked OnWorldReset put it back to its starting values.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public enum Mood { Calm, Happy }

/// <summary>Records every callback it gets, and carries fields of each kind scene files can set.</summary>
public class Probe : Component
{
    /// <summary>
    /// Shared by all probes, so the order of callbacks across different objects can be checked in
    /// one list.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string label = "";
    public int count;
    public Mood mood;
    public Vector2 offset;
    public Color tint = Color.White;
    public List<string> labels = new();
    public Probe? partner;
    public TextAsset? script;
    public Action<Probe>? onUpdate;

    /// <summary>
    /// The label is read at the moment of the call: a probe labelled "boat" writes "boat:Awake",
    /// one without a label writes ":Awake".
    /// </summary>
    void Note(string what) => Calls.Add($"{label}:{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    /// <summary>
    /// The note comes before the hook, so the call is on record even if the hook throws.
    /// </summary>
    protected override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    [OnWorldReset] static void ResetStatics() => Calls.Clear();
}

/// <summary>The usual persistent-singleton pattern: the first instance keeps itself, a second destroys itself.</summary>
public class Keeper : Component
{
    public static Keeper? instance;
    public static int destroyedAtBirth;

    protected override void Awake()
    {
        // The early return keeps the second instance from taking over the static field or being
        // made persistent.
        if (instance != null && instance != this) { destroyedAtBirth++; GameObject.Destroy(GameObject); return; }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>
    /// Only the registered instance clears the field; a duplicate that is destroyed leaves the
    /// first one in place.
    /// </summary>
    protected override void OnDestroy() { if (instance == this) instance = null; }

    [OnWorldReset] static void ResetStatics() { instance = null; destroyedAtBirth = 0; }
}

/// <summary>Runs whatever routine a test gives it.</summary>
public class Runner : Component
{
    public IEnumerator Run(IEnumerator routine) { yield return routine; }
}
