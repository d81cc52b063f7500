using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The music box on the harbour bench: hold Interact beside it to wind it (half a second of tune for every quarter
/// second of winding, up to <see cref="maxTimer"/>), let go or walk away and it plays the prologue's theme back while
/// the stored time runs down. The pause menu stops both.
/// </summary>
public class MusicBox : Component
{
    public const float k_Step = 0.25f;
    public const float k_StoredPerStep = 0.5f;

    public float maxTimer = 30f;
    /// <summary>The box's own source; its clip is the winding sound.</summary>
    public AudioSource? audioSource;
    public SpriteRenderer? spriteRenderer;
    public GameObject? pressInstructions;
    public GameObject? holdInstructions;
    /// <summary>The crank's four pictures, shown in turn.</summary>
    public Texture?[] sprites = Array.Empty<Texture?>();
    /// <summary>Seconds of music stored.</summary>
    public float timer;
    public int currentFrame;
    public Coroutine? windingUpRoutine;
    public Coroutine? windingDownRoutine;

    // One wait for every step: winding and playing allocate nothing while they run.
    static readonly WaitForSecondsRealtime step = new(k_Step);

    HeldButton? winding;
    bool hooked;
    bool listening;

    /// <summary>Whether the box is being wound, or playing its stored time back.</summary>
    public bool IsWinding => windingUpRoutine != null;
    public bool IsPlaying => windingDownRoutine != null;

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioSource>();
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (maxTimer <= 0f)
        {
            Log.Warning($"MusicBox on '{GameObject.Path}' can store {maxTimer} s; 30 s is used");
            maxTimer = 30f;
        }
        ShowHints(press: false, hold: false);
        PauseMenu.onShown += OnGamePaused;
        PauseMenu.onHidden += OnGameResumed;
        listening = true;
    }

    protected override void OnDestroy()
    {
        UnhookInputs();
        if (!listening) return;
        listening = false;
        PauseMenu.onShown -= OnGamePaused;
        PauseMenu.onHidden -= OnGameResumed;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        HookInputs();
        ShowHints(press: true, hold: false);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        UnhookInputs();
        StopWindingUp();
        StartWindingDown();
        ShowHints(press: false, hold: false);
    }

    bool mouseWinding;

    // The mouse's button held on the box winds it as a held Interact does, while the character stands at it.
    protected override void Update()
    {
        bool held = hooked && PointerPlay.HeldOn(GameObject);
        if (held == mouseWinding) return;
        mouseWinding = held;
        if (held) { StopWindingDown(); StartWindingUp(); }
        else { StopWindingUp(); StartWindingDown(); }
    }

    public void HookInputs()
    {
        if (hooked || InputManager.PlayerControls == null) return;
        hooked = true;
        winding ??= new HeldButton(OnWindingHeld);
        winding.Attach(InputManager.DefaultActions.Interact);
        // The hold winds the box; it must not throw the head as well.
        CharController.InteractHoldOwner = this;
    }

    public void UnhookInputs()
    {
        if (!hooked) return;
        hooked = false;
        winding?.Detach();
        // Walking off lets go, toggled or not: the box plays back.
        winding?.Release();
        if (CharController.InteractHoldOwner == this) CharController.InteractHoldOwner = null;
    }

    // Interact held, or switched on and off when held actions toggle.
    void OnWindingHeld(bool held)
    {
        if (held)
        {
            StopWindingDown();
            StartWindingUp();
        }
        else
        {
            StopWindingUp();
            StartWindingDown();
        }
    }

    public void StartWindingUp()
    {
        if (windingUpRoutine != null || !IsActiveAndEnabled) return;
        windingUpRoutine = StartCoroutine(WindUp());
    }

    public void StopWindingUp()
    {
        if (windingUpRoutine == null) return;
        audioSource?.Stop();
        StopCoroutine(windingUpRoutine);
        windingUpRoutine = null;
    }

    public void StartWindingDown()
    {
        if (windingDownRoutine != null || timer <= 0f || PauseMenu.isPaused || !IsActiveAndEnabled) return;
        windingDownRoutine = StartCoroutine(WindDown());
    }

    public void StopWindingDown()
    {
        if (windingDownRoutine == null) return;
        StopCoroutine(windingDownRoutine);
        windingDownRoutine = null;
        PrologueSoundtrack.instance?.PauseMusic();
    }

    public void OnGamePaused()
    {
        StopWindingUp();
        StopWindingDown();
    }

    public void OnGameResumed() => StartWindingDown();

    public void ChangeFrame(int value)
    {
        currentFrame = ((currentFrame + value) % 4 + 4) % 4;
        if (spriteRenderer != null && currentFrame < sprites.Length && sprites[currentFrame] != null)
            spriteRenderer.Texture = sprites[currentFrame];
    }

    IEnumerator WindUp()
    {
        ShowHints(press: false, hold: true);
        PrologueSoundtrack.instance?.PauseMusic();
        if (audioSource != null)
        {
            audioSource.Volume = AudioManager.EffectsVolume;
            audioSource.Play();
        }
        while (true)
        {
            ChangeFrame(+1);
            timer = MathF.Min(timer + k_StoredPerStep, maxTimer);
            yield return step;
        }
    }

    IEnumerator WindDown()
    {
        ShowHints(press: true, hold: false);
        PrologueSoundtrack.instance?.PlayMusic();
        while (true)
        {
            if (timer <= 0f || PauseMenu.isPaused)
            {
                windingDownRoutine = null;
                PrologueSoundtrack.instance?.PauseMusic();
                yield break;
            }
            ChangeFrame(-1);
            timer = MathF.Max(timer - k_Step, 0f);
            yield return step;
        }
    }

    // The hints belong to a character standing at the box; away from it neither shows.
    void ShowHints(bool press, bool hold)
    {
        if (!hooked && (press || hold)) press = hold = false;
        if (GameObject.IsAlive(pressInstructions)) pressInstructions!.SetActive(press);
        if (GameObject.IsAlive(holdInstructions)) holdInstructions!.SetActive(hold);
    }
}
