using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The living room's telephone: the number is dialled digit by digit with the finger (or the digit keys); a right digit
/// presses its button with its tone, a wrong one shakes the view and starts over, and the whole number rings through to
/// the telephone ending. The finger's <see cref="SpongeArm"/> switches the scene's input, not the telephone.
/// </summary>
public class Telefone : MinigameBase
{
    public const string k_EndingScene = "Ending_Tele";
    public const string k_ExitScene = "LivingRoom";
    public const float k_FrameSeconds = 0.5f;
    public const float k_RingThroughSeconds = 1f;
    public const float k_ShakeSeconds = 0.3f;

    public GameObject? cam;
    public Texture?[] frames = new Texture?[10];
    public AudioClip?[] dialClips = new AudioClip?[GameTuning.k_TelephoneDigits];
    public AudioClip? dialFail;
    public SpriteRenderer? image;
    public Texture? backgroundImage;
    public string currentNumber = "";
    public int dialCounter;
    public Label? instrucoes;
    public AudioSource? audioSource;
    public GameObject?[] buttons = new GameObject?[10];
    public GameObject? arm;
    /// <summary>The digits dialled so far, with a blank for each one still to come.</summary>
    public Label? display;
    /// <summary>How far the view jumps on a wrong digit, in world units.</summary>
    public float shakeStrength = 5f;

    bool dialling;
    bool instructionsFading;
    Coroutine? shake;

    /// <summary>The number the telephone expects: the content's shared setting.</summary>
    public static string numTelefone => GameTuning.TelephoneNumber;

    /// <summary>True while a digit's pressed frame shows; presses then are not taken.</summary>
    public bool IsDialling => dialling;

    protected override void Start()
    {
        MarkLoaded();
        audioSource ??= GetComponent<AudioSource>();
        image ??= GetComponent<SpriteRenderer>();
        instrucoes = World.FindObject("Instrucoes", includeInactive: false)?.GetComponent<Label>() ?? instrucoes;
        cam ??= Camera.Main?.GameObject;
        dialCounter = 0;
        currentNumber = numTelefone[..1];
        ShowDialled(0);
    }

    /// <summary>The first <paramref name="dialled"/> digits of the number and a blank for each of the rest, in threes.</summary>
    public static string DialledText(string number, int dialled)
    {
        dialled = Math.Clamp(dialled, 0, number.Length);
        var text = new char[number.Length + (number.Length - 1) / 3];
        int at = 0;
        for (int i = 0; i < number.Length; i++)
        {
            if (i > 0 && i % 3 == 0) text[at++] = ' ';
            text[at++] = i < dialled ? number[i] : '_';
        }
        return new string(text);
    }

    void ShowDialled(int dialled)
    {
        if (display != null) display.Text = DialledText(numTelefone, dialled);
    }

    protected override void Update()
    {
        if (ExitPressed()) { TryLeave(k_ExitScene); return; }
        if (AnyPressThisFrame())
        {
            if (!instructionsFading) StartCoroutine(FadeOutInstructions());
            if (DigitKeyDown()) KeyboardDial();
        }
    }

    /// <summary>Takes a digit pressed on a button.</summary>
    public void DialCheck(string value)
    {
        if (dialling) return; // one press, one digit: a second press during the frame neither skips nor repeats one
        if (string.Equals(value, currentNumber, StringComparison.Ordinal)) DialCorrect();
        else DialFail();
    }

    public void DialCorrect()
    {
        if (dialling || dialCounter >= numTelefone.Length) return;
        StartCoroutine(DialFrame());
    }

    public void DialFail()
    {
        if (dialling) return;
        dialCounter = 0;
        Play(dialFail);
        currentNumber = numTelefone[..1];
        ShowDialled(0);
        if (shake != null) StopCoroutine(shake);
        shake = StartCoroutine(FailShake());
    }

    /// <summary>The digit keys of the keyboard (or the keypad) dial the expected digit or count as a wrong one.</summary>
    public void KeyboardDial()
    {
        if (dialling) return;
        int expected = currentNumber[0] - '0';
        if (LegacyInput.GetKeyDown(DigitKey(expected)) || LegacyInput.GetKeyDown(Key.Numpad0 + expected)) DialCorrect();
        else DialFail();
    }

    static Key DigitKey(int d) => d == 0 ? Key.Digit0 : Key.Digit1 + (d - 1);

    static bool DigitKeyDown()
    {
        for (int d = 0; d <= 9; d++)
            if (LegacyInput.GetKeyDown(DigitKey(d)) || LegacyInput.GetKeyDown(Key.Numpad0 + d)) return true;
        return false;
    }

    IEnumerator DialFrame()
    {
        dialling = true;
        int d = numTelefone[dialCounter] - '0';
        ShowDialled(dialCounter + 1);
        if (image != null && frames.Length > d && frames[d] != null) image.Texture = frames[d];
        Play(dialClips.Length > dialCounter ? dialClips[dialCounter] : null);
        if (buttons.Length > d && buttons[d] is { } button) MoveArmTo(button.Transform.Position);
        yield return new WaitForSeconds(k_FrameSeconds);
        if (image != null && backgroundImage != null) image.Texture = backgroundImage;
        if (dialCounter >= numTelefone.Length - 1)
        {
            yield return new WaitForSeconds(k_RingThroughSeconds);
            SceneManager.LoadScene(k_EndingScene);
            yield break; // stays dialling: nothing more is taken while the ending loads
        }
        dialCounter++;
        currentNumber = numTelefone.Substring(dialCounter, 1);
        dialling = false;
    }

    void MoveArmTo(Vector3 at)
    {
        if (arm == null) return;
        if (arm.GetComponent<SpongeArm>() is { } hand) hand.PlaceAt(new Vector2(at.X, at.Y));
        else arm.Transform.Position = new Vector3(at.X, at.Y, arm.Transform.Position.Z);
    }

    IEnumerator FailShake()
    {
        var view = cam?.Transform;
        if (view == null) yield break;
        var rest = view.Position;
        for (float t = 0; t < k_ShakeSeconds; t += Time.DeltaTime)
        {
            var r = RandomInsideUnitSphere() * (shakeStrength * AccessibilityOptions.MotionScale);
            view.Position = rest + r;
            yield return null;
        }
        view.Position = rest;
        shake = null;
    }

    static Vector3 RandomInsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(RandomSource.Range(-1f, 1f), RandomSource.Range(-1f, 1f), RandomSource.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    IEnumerator FadeOutInstructions()
    {
        instructionsFading = true;
        yield return new WaitForSeconds(1f);
        if (instrucoes != null && ComponentColor.For(instrucoes) is { } colour) yield return colour.FadeTo(0f, 1f);
    }

    void Play(AudioClip? clip)
    {
        if (audioSource == null || clip == null) return;
        audioSource.Stop();
        audioSource.Clip = clip;
        audioSource.Play();
    }
}
