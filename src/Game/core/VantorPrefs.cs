using Engine.Core;
using Engine.Platform;

namespace Vantor;

/// <summary>
/// The game's front to the preference store: writes wait until the store object exists, and start-up readers
/// get one moment (<see cref="onInitialized"/>) at which they may read.
/// </summary>
public class VantorPrefs : Component
{
    /// <summary>True once the store object has been created, for the rest of the run.</summary>
    public static bool Initialized { get; private set; }

    /// <summary>Raised once, when the store becomes initialised.</summary>
    public static event Action? onInitialized;

    static VantorPrefs? live;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize()
    {
        ManagerStartup.Create<VantorPrefs>("VantorPrefs");
    }

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref live, this)) return;
        Application.Exiting += Flush;
        if (Initialized) return;
        Initialized = true;
        // Each reader on its own: one that throws must not keep the managers after it from reading.
        if (onInitialized == null) return;
        foreach (var reader in onInitialized.GetInvocationList()) Read((Action)reader);
    }

    static void Read(Action reader)
    {
        try { reader(); }
        catch (Exception e) { Log.Error($"A preferences reader failed: {e}"); }
    }

    protected override void OnDestroy()
    {
        if (live != this) return;
        Application.Exiting -= Flush;
        Flush();
        live = null;
    }

    static void Flush() => Preferences.SaveIfChanged();

    // The change count seen at the end of the last frame.
    long changesSeen;

    /// <summary>
    /// Preferences reach the disk when they change, not only at the window's quit: once a frame ends with no new change
    /// after some, the store is written (atomically), so a burst (a slider dragged) is one write when it stops.
    /// </summary>
    protected override void LateUpdate()
    {
        if (live != this || !Preferences.HasUnsavedChanges) return;
        var changes = Preferences.ChangeCount;
        if (changes != changesSeen) { changesSeen = changes; return; }
        Preferences.Save();
    }

    public static int GetInt(string key) => Preferences.GetInt(key);
    public static float GetFloat(string key) => Preferences.GetFloat(key);
    public static string GetString(string key) => Preferences.GetString(key);
    public static bool HasKey(string key) => Preferences.HasKey(key);
    /// <summary>Whether the key holds a number, float or integer, given as a float.</summary>
    public static bool TryGetNumber(string key, out float value) => Preferences.TryGetNumber(key, out value);

    // Before initialisation a write is dropped on purpose: every start-up reader waits for the event.
    public static void SetInt(string key, int value) { if (Initialized) Preferences.SetInt(key, value); }
    public static void SetFloat(string key, float value) { if (Initialized) Preferences.SetFloat(key, value); }
    public static void SetString(string key, string value) { if (Initialized) Preferences.SetString(key, value); }

    /// <summary>
    /// Writes whether or not the store object exists yet: for a choice the player makes that the start-up reader must
    /// find (the language), not for values a reader would set again.
    /// </summary>
    public static void SetIntAtOnce(string key, int value) => Preferences.SetInt(key, value);

    /// <summary>Writes the store to disk now (what must not wait for the quit, such as a completed achievement).</summary>
    public static void SaveNow() { if (Initialized) Preferences.Save(); }

    /// <summary>Runs a reader now if the store is ready, otherwise once it is.</summary>
    public static void ReadNowOrWhenReady(Action read)
    {
        if (Initialized) Read(read);
        else onInitialized += read;
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        Initialized = false;
        onInitialized = null;
        live = null;
    }
}
