using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The lines an ending closes on, told by the main story's knot of that name: one after another, each for as long as
/// it takes to read. The keeper's own lines (tagged "keeper") go to the head's bubble when the scene has a character,
/// every other line (the guests, the voice on the telephone, the narrator) to the caption. The scene that owns the
/// ending plays them at its moment (<see cref="Play"/>), or they play as the scene starts.
/// </summary>
public class EndingLines : Component
{
    public const string k_KeeperTag = "keeper";
    // Reading time: a pause to look up, then so much a letter; a Chinese character reads like a short word.
    public const float k_BaseSeconds = 1.2f, k_SecondsPerLetter = 0.045f, k_SecondsPerHanzi = 0.16f, k_MaxSeconds = 8f;
    public const float k_GapSeconds = 0.35f;

    /// <summary>The knot of the main story that tells the lines.</summary>
    public string knot = "";
    /// <summary>Where the lines not said by the keeper show (and the keeper's, where no bubble can show them).</summary>
    public Label? caption;
    /// <summary>The card behind the caption, up only while a line shows; the caption's parent when not set.</summary>
    public GameObject? card;
    /// <summary>The caption's colour for the keeper's own lines, so a reader tells the two voices apart.</summary>
    public Color keeperColor = new(0.96f, 0.85f, 0.55f, 1f);
    public bool playOnStart;
    /// <summary>Holds the player's input while the lines show (a scene the player could otherwise walk away in).</summary>
    public bool holdInput;

    Color captionColor;
    HeadDialog? bubble;

    /// <summary>True while the lines are being shown.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>True once every line has been shown.</summary>
    public bool HasPlayed { get; private set; }
    /// <summary>The lines read from the story, in the order shown.</summary>
    public IReadOnlyList<InkManager.SpokenLine> Lines { get; private set; } = Array.Empty<InkManager.SpokenLine>();

    protected override void Awake()
    {
        caption ??= GetComponent<Label>() ?? GameObject.GetComponentInChildren<Label>(includeInactive: true);
        if (caption != null)
        {
            captionColor = caption.Color;
            caption.Text = "";
            var parent = caption.Transform.Parent?.GameObject;
            if (card == null && parent != null && parent != GameObject && parent.GetComponent<Image>() != null) card = parent;
        }
        card?.SetActive(false);
    }

    protected override void Start()
    {
        bubble = KnotLine.FindBubble();
        if (playOnStart) StartCoroutine(Play());
    }

    /// <summary>Reads the lines now (before the story manager goes, as the smoke's reset does), to be shown later.</summary>
    public void Read()
    {
        if (Lines.Count > 0) return;
        if (InkManager.instance == null) { Log.Warning($"Ending lines '{knot}' on '{GameObject.Path}': there is no story manager; no lines"); return; }
        Lines = InkManager.instance.ReadKnot(knot);
    }

    /// <summary>How long a line stays up; one the bubble types out gets the typing's time too.</summary>
    public static float SecondsFor(string text, bool typed = false)
    {
        float s = k_BaseSeconds;
        if (typed) foreach (var c in text) s += c == '.' || c == '。' ? TeleType.FullStopPause : c == ' ' ? 0f : TeleType.LetterPause;
        foreach (var c in text) s += c >= '\u2E80' ? k_SecondsPerHanzi : k_SecondsPerLetter;
        return Math.Min(s, typed ? k_MaxSeconds * 1.5f : k_MaxSeconds);
    }

    /// <summary>Shows every line in turn; ends when the last has gone.</summary>
    public IEnumerator Play()
    {
        if (IsPlaying || HasPlayed) yield break;
        IsPlaying = true;
        Read();
        if (holdInput) { InputManager.SuspendActions(this); CharController.instance?.StopMoving(); }
        // A scene that starts the lines as it loads lets its character and bubble wake first.
        yield return null;
        bubble ??= KnotLine.FindBubble();
        foreach (var line in Lines)
        {
            bool keeper = line.Speaker == k_KeeperTag;
            bool inBubble = keeper && KnotLine.CanShow(bubble) && HeadController.instance != null;
            if (inBubble)
            {
                bubble!.UpdateDialogText(line.Text);
                bubble.DisplayDialog(true);
                HeadController.instance?.isTalking(true);
            }
            else if (caption != null)
            {
                // The card first: a label's localizer wakes with its card and clears what was set before.
                card?.SetActive(true);
                caption.Color = keeper ? keeperColor : captionColor;
                caption.Text = line.Text;
            }
            yield return new WaitForSeconds(SecondsFor(line.Text, typed: inBubble));
            if (inBubble && Component.IsAlive(bubble))
            {
                bubble!.DisplayDialog(false);
                HeadController.instance?.isTalking(false);
            }
            if (caption != null) caption.Text = "";
            card?.SetActive(false);
            yield return new WaitForSeconds(k_GapSeconds);
        }
        if (holdInput) InputManager.ResumeActions(this);
        IsPlaying = false;
        HasPlayed = true;
    }

    protected override void OnDisable()
    {
        if (holdInput && IsPlaying) InputManager.ResumeActions(this);
    }
}
