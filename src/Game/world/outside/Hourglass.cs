using Engine.Animation;
using Engine.Audio;
using Engine.Core;

namespace Vantor;

/// <summary>
/// The boat's timer: three steps of <see cref="maxTimer"/> seconds after a ride, and then the boat may be ridden
/// again. It lives on across scenes, once: a copy made by a later visit to its scene removes itself, and a new game
/// or a loaded save removes it. The "hourglass" prop of whatever scene is loaded shows how far it has run.
/// </summary>
public class Hourglass : Component
{
    public const string k_PropName = "hourglass";
    public const string k_CanRideBoat = "canRideBoat";
    const string k_StatePrefix = "Base Layer.Hourglass";
    static readonly int hash_Next = Animator.StringToHash("Next");

    static Hourglass? instance;
    /// <summary>The live hourglass, if any.</summary>
    public static Hourglass? Instance => Component.IsAlive(instance) ? instance : null;

    /// <summary>The scene's hourglass prop, if it has one.</summary>
    public Animator? hourglass;
    /// <summary>Seconds left in the current step.</summary>
    public float timer;
    /// <summary>Steps left.</summary>
    public int counter = 3;
    /// <summary>Length of a step in seconds.</summary>
    public float maxTimer = 15f;
    public AudioSource? audioSource;

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref instance, this)) return;
        SceneManager.SceneLoaded += OnSceneLoaded;
        GameManager.onNewGame += Remove;
        GameManager.onWillLoadGame += Remove;
        timer = maxTimer;
        audioSource ??= GetComponent<AudioSource>();
        TakeProp();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        GameManager.onNewGame -= Remove;
        GameManager.onWillLoadGame -= Remove;
        instance = null;
    }

    void Remove() => GameObject.Destroy(GameObject);

    protected override void Update()
    {
        if (timer >= 0f) { timer -= Time.DeltaTime; return; }
        if (counter > 0)
        {
            counter--;
            timer = maxTimer;
            if (Component.IsAlive(hourglass)) hourglass!.SetTrigger(hash_Next);
        }
        var game = GameManager.instance;
        if (counter != 0 || game == null || game.CheckFlag(k_CanRideBoat)) return;
        game.SetFlag(k_CanRideBoat, true);
        if (Component.IsAlive(hourglass)) hourglass!.GetComponent<AudioSource>()?.Stop();
        if (audioSource != null) { audioSource.Stop(); audioSource.Play(); }
        if (SceneManager.ActiveSceneName == OutsideManager.k_SceneName) OutsideManager.Instance?.ShowStairs();
    }

    void OnSceneLoaded(Scene scene) => TakeProp();

    void TakeProp()
    {
        hourglass = World.FindObject(k_PropName, includeInactive: false)?.GetComponent<Animator>();
        if (hourglass == null) return;
        hourglass.Play(k_StatePrefix + (4 - Math.Clamp(counter, 0, 3)), 0);
        if (counter == 3) hourglass.GetComponent<AudioSource>()?.Stop();
    }

    /// <summary>Starts the three steps again (after a ride).</summary>
    public void RestartHourglass()
    {
        counter = 3;
        timer = maxTimer;
        TakeProp();
    }

    [OnWorldReset] static void ResetStatics() => instance = null;
}
