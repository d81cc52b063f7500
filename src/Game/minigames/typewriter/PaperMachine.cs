using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Vantor;

/// <summary>
/// What the typewriters share: a page that behaves like paper in a machine. Each new character sounds a key and moves the
/// type bar; Return sounds the carriage and refuses typing while it runs; Backspace does nothing; the page can be torn
/// out. Characters come from the keyboard and from the on-screen keys, which a pad or a finger plays.
/// </summary>
public abstract class PaperMachine : MinigameBase
{
    public const float k_KeySeconds = 0.4f, k_ReturnSeconds = 1.3f, k_TearSeconds = 0.6f;
    /// <summary>The on-screen key that tears the page out.</summary>
    public const char k_TearKey = '\u0018';
    public const string k_AnimObject = "AnimEscrever";

    public int charCount, previousCharCount;
    public Label? textComponent;
    public Animator? animator;
    public AudioSource? audioSource;
    public AudioClip? typeClip, enterClip, resetClip;
    public float audioTimer = 0.5f;

    protected string page = "";
    protected bool readOnly;
    readonly List<char> onScreen = new(8);
    static readonly int typeHash = Animator.StringToHash("Type");

    /// <summary>The page as it stands.</summary>
    public string Page => page;
    /// <summary>True while the carriage returns: nothing can be typed.</summary>
    public bool IsReadOnly => readOnly;

    protected override void Start()
    {
        base.Start();
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource != null) audioSource.Enabled = false;
        animator ??= World.FindObject(k_AnimObject, includeInactive: false)?.GetComponent<Animator>();
        // The keys on screen are the touch controls here; the overlay would cover the keyboard's corners. It opens
        // again with the next scene.
        MobileControls.Instance?.CloseControls();
    }

    // The page has the keyboard for the whole visit: its keys type, never move the on-screen keys' selection or press one.
    protected override void OnEnable() => TextInput.Capture(this);
    protected override void OnDisable() => TextInput.Release(this);

    /// <summary>An on-screen key: a character, '\n' for Return, <see cref="k_TearKey"/> to tear the page out.</summary>
    public void PressKey(char c) => onScreen.Add(c);

    /// <summary>One frame of the machine: the keyboard's characters, then the on-screen keys, then the sound's timer.</summary>
    protected void TypeThisFrame()
    {
        previousCharCount = charCount;
        var typed = TextInput.Typed;
        for (int i = 0; i < typed.Length; i++) Take(typed[i]);
        // The on-screen keys answer the pad, the pointer and touch only: the keyboard's keys type and press none of them.
        for (int i = 0; i < onScreen.Count; i++) Take(onScreen[i]);
        onScreen.Clear();
        if (LegacyInput.GetKeyDown(Key.UpArrow)) Tear();
        if (audioTimer <= 0)
        {
            if (audioSource != null) audioSource.Enabled = false;
            readOnly = false;
        }
        else audioTimer -= Time.DeltaTime;
        charCount = page.Length;
        Show();
    }

    void Take(char c)
    {
        if (c == '\b') { OnBackspace(); return; }
        if (c == k_TearKey) { Tear(); return; }
        if (readOnly) return;
        if (c is '\r' or '\n')
        {
            if (!Append('\n')) return;
            Sound(enterClip, k_ReturnSeconds);
            readOnly = true;
            return;
        }
        if (char.IsControl(c)) return;
        if (Append(c)) Sound(typeClip, k_KeySeconds);
    }

    /// <summary>Puts a typed character on the page; false when it did not grow.</summary>
    protected virtual bool Append(char c)
    {
        page += c;
        FlipTypeBar();
        return true;
    }

    /// <summary>What Backspace does: on a page in a machine, nothing.</summary>
    protected virtual void OnBackspace() { }

    /// <summary>Whether the up-arrow key and the tear key empty the page.</summary>
    protected virtual bool CanTear => true;

    protected void Tear()
    {
        if (!CanTear) return;
        page = "";
        Sound(resetClip, k_TearSeconds);
    }

    protected void FlipTypeBar()
    {
        if (animator != null) animator.SetBool(typeHash, !animator.GetBool(typeHash));
    }

    protected void Sound(AudioClip? clip, float seconds)
    {
        audioTimer = seconds;
        if (audioSource == null || clip == null) return;
        audioSource.Enabled = true;
        audioSource.Stop();
        audioSource.Clip = clip;
        audioSource.Play();
    }

    protected void Show()
    {
        if (textComponent == null) return;
        textComponent.RichTextEnabled = false;
        textComponent.Text = page; // paper in a machine: the next letter always lands at the end
    }

    /// <summary>Fades a label out after a wait.</summary>
    protected System.Collections.IEnumerator FadeOut(Label? label, float wait, float seconds)
    {
        yield return new WaitForSeconds(wait);
        if (label != null && ComponentColor.For(label) is { } colour) yield return colour.FadeTo(0f, seconds);
    }
}
