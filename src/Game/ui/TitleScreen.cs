using Engine.Core;

namespace Vantor;

/// <summary>The title: tells the menus the title is showing, and shows the anticipation picture once the title has been finished in any earlier play-through.</summary>
public class TitleScreen : Component
{
    public const string k_HasFinishedTitle = "HasFinishedTitle";

    public GameObject? anticipationText;

    /// <summary>True while the title screen exists.</summary>
    public static bool IsOnTitleScreen;
    /// <summary>Raised on the title screen's first frame.</summary>
    public static event Action? onEnteredTitleScreen;

    protected override void Awake() => IsOnTitleScreen = true;

    static bool reportedReady;

    protected override void Start()
    {
        ReportReady();
        anticipationText?.SetActive(false);
        VantorPrefs.ReadNowOrWhenReady(ShowAnticipation);
        AudioManager.OnEnteredTitleScreen();
        var handlers = onEnteredTitleScreen;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Error($"A title-screen listener failed: {e}"); }
        }
    }

    // Once a run, for the start-up measurement: how long a player waited for a title that takes input.
    static void ReportReady()
    {
        if (reportedReady) return;
        reportedReady = true;
        try
        {
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info($"Title interactive {since.TotalMilliseconds:0} ms after the program started");
        }
        catch (Exception e) { Log.Info($"Title interactive (start time unknown: {e.Message})"); }
    }

    void ShowAnticipation()
    {
        if (IsDestroyedOrPending || anticipationText == null) return;
        anticipationText.SetActive(VantorPrefs.HasKey(k_HasFinishedTitle));
    }

    protected override void OnDestroy()
    {
        IsOnTitleScreen = false;
        VantorPrefs.onInitialized -= ShowAnticipation;
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        IsOnTitleScreen = false;
        onEnteredTitleScreen = null;
    }
}
