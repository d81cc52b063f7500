using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Vantor;

/// <summary>
/// What the mail scene and the old pigeon share: the yes/no question, the note shown when no mail account is
/// set up, the send with the player's account, the outcome shown, and the dove that flies off once the server
/// took the letter.
/// </summary>
public abstract class LetterScene : MinigameBase
{
    const float FadeSeconds = 1f;

    public Label? query;
    public List<Label> answers = new();
    public AudioSource? audioSource;
    public bool isInteragirPressed;
    public int selectedAnswer;
    public MailLetter? mail;

    /// <summary>Where the outcome is shown (sending, sent, failed).</summary>
    public TextLocalizer? status;
    /// <summary>The question with its answers.</summary>
    public GameObject? questionPanel;
    /// <summary>The dove: it flies off with the letter once the server took it.</summary>
    public Transform? dove;
    public Vector2 doveFlight = new(12f, 7f);
    public float doveFlightSeconds = 2.5f;
    /// <summary>The wings as the dove takes off; the effect catalogue's flapping when none is set.</summary>
    public AudioSource? flightSound;
    public float returnDelaySeconds = 4f;
    public SceneAssetReference roomScene = new();
    /// <summary>Where to go when the room is missing, so the player is never stuck here.</summary>
    public SceneAssetReference fallbackScene = new();
    public float selectedFontSize = 42f;
    public float normalFontSize = 36f;

    MailAccount? account;
    Task<MailResult>? sending;

    /// <summary>Whether the player's mail account is set up.</summary>
    public bool HasAccount => account != null;

    /// <summary>The outcome of the send, once it has ended.</summary>
    public MailResult? Outcome => sending is { IsCompleted: true } t ? t.Result : null;

    protected override void Start()
    {
        base.Start();
        audioSource ??= GetComponent<AudioSource>();
        account = MailSettings.Load();
        if (account == null)
        {
            // The question is asked all the same: the player says Send, and hears that the bird could not go.
            Log.Info($"No mail account is set up ({MailSettings.FilePath}); letters are kept in the data folder");
            KeepLetter();
        }
        // Whatever stood in the settings file's place, the player hears it was not read, not just that nothing is set.
        if (MailSettings.FileUnreadable) status?.SetKey(k_settingsUnreadableKey);
        StyleAnswers();
        AccessibilityOptions.onChanged += StyleAnswers;
    }

    protected override void OnDestroy()
    {
        AccessibilityOptions.onChanged -= StyleAnswers;
        base.OnDestroy();
    }

    public const string k_emptyLetterKey = "MAIL_EMPTY_LETTER_WARNING";
    public const string k_settingsUnreadableKey = "MAIL_SETTINGS_UNREADABLE";

    /// <summary>Whether the letter has nothing written in it; the player is asked before such a letter is sent.</summary>
    protected abstract bool IsEmptyLetter { get; }

    /// <summary>The line shown while the letter is on its way.</summary>
    protected virtual string SendingKey => "MAIL_SENDING";

    /// <summary>Keeps what would have been sent where the player can find it.</summary>
    protected virtual void KeepLetter() { }

    /// <summary>Extra graphics that fade out with the question.</summary>
    protected virtual IEnumerable<Component?> QuestionGraphics() => [];

    /// <summary>Runs once the question has faded, before the letter is built.</summary>
    protected virtual void BeforeSending() { }

    /// <summary>Builds the letter; may wait (the drawing is read in the background).</summary>
    protected abstract IEnumerator BuildLetter();

    protected override void Update()
    {
        var controls = InputManager.instance?.playerControls;
        if (controls == null) return;
        var actions = controls.Minigame;
        if (actions.Move.WasPressedThisFrame()) ChangeAnswer(actions.Move.ReadValue<Vector2>());
        // The question about an empty letter takes the presses while it is open.
        if (ConfirmationPopup.Instance is { IsOpen: true }) return;
        if (actions.Interact.WasPressedThisFrame() && !isInteragirPressed)
        {
            isInteragirPressed = true;
            ChooseAnswer();
        }
    }

    /// <summary>Left or right swaps between the two answers; up and down do nothing.</summary>
    public void ChangeAnswer(Vector2 move)
    {
        if (isInteragirPressed || MathF.Abs(move.X) <= 0.1f) return;
        selectedAnswer = 1 - selectedAnswer;
        audioSource?.Play();
        StyleAnswers();
    }

    void StyleAnswers()
    {
        for (int i = 0; i < answers.Count; i++)
        {
            if (answers[i] == null) continue;
            answers[i].SetBold(i == selectedAnswer);
            // The player's text size grows the answers as it grows every other word.
            answers[i].FontSize = (i == selectedAnswer ? selectedFontSize : normalFontSize) * AccessibilityOptions.TextScale;
        }
    }

    public void ChooseAnswer()
    {
        EffectsManager.instance?.PlayEffect(EffectName.chirp);
        if (selectedAnswer == 1) { LetterPost.LoadFirst(this, roomScene, fallbackScene); return; }
        if (account != null && IsEmptyLetter && ConfirmationPopup.Instance is { } popup)
        {
            popup.Show(k_emptyLetterKey, () => StartCoroutine(SendLetter()), () => StartCoroutine(AskAgain()));
            return;
        }
        StartCoroutine(SendLetter());
    }

    // Back to the question; the press that answered "no" must not choose again in the same frame.
    IEnumerator AskAgain()
    {
        yield return null;
        isInteragirPressed = false;
    }

    IEnumerator SendLetter()
    {
        Fade(query);
        foreach (var a in answers) Fade(a);
        foreach (var g in QuestionGraphics()) Fade(g);
        yield return new WaitForSeconds(FadeSeconds);

        BeforeSending();
        if (account == null)
        {
            // The letter stays kept (it was at the start); the bird has nowhere to fly. No account is a player's
            // choice, not a fault of the game, so it is a warning.
            Log.Warning("Email error: no mail account is set up");
            status?.SetKey("MAIL_NO_ACCOUNT");
            yield return new WaitForSeconds(returnDelaySeconds);
            LetterPost.LoadFirst(this, roomScene, fallbackScene);
            yield break;
        }
        yield return BuildLetter();
        status?.SetKey(SendingKey);
        sending = LetterPost.Send(account!, mail ?? new MailLetter("", "", []));
        yield return new WaitUntil(() => sending.IsCompleted);

        if (sending.Result.Success)
        {
            status?.SetKey("MAIL_SENT");
            if (dove != null) dove.MoveBy(new Vector3(doveFlight, 0), doveFlightSeconds).SetEase(Ease.InQuad);
            if (flightSound != null) flightSound.Play();
            else EffectsManager.instance?.PlayEffect(EffectName.bird_flapping);
        }
        else status?.SetKey("MAIL_FAILED");
        yield return new WaitForSeconds(returnDelaySeconds);
        LetterPost.LoadFirst(this, roomScene, fallbackScene);
    }

    static void Fade(Component? graphic)
    {
        if (graphic != null && ComponentColor.For(graphic) is { } colour) colour.FadeTo(0f, FadeSeconds);
    }
}
