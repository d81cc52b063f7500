using System.Collections;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The weights: the LiftWeight action (or a tap on either half of the screen) lifts the left or right dumbbell. From the
/// ninth lift on an early visit the character tires and at the twentieth it stops; from the fourth visit it is stronger.
/// </summary>
public class Halteres : MinigameBase
{
    public const string k_SceneCount = "weights";
    public const string k_ExitScene = "LivingRoom";
    public const string k_Achievement = "ACH_02";
    public const string k_IdleClip = "HalteresIdle";
    public const string k_StrongIdleClip = "HalteresIdle_Bomba";
    /// <summary>Visits before this one from which the achievement unlocks, and from which the strong set plays.</summary>
    public const int k_AchievementVisits = 2, k_StrongVisits = 3;
    public const int k_TiresAfter = 8;
    public const float k_TireStep = 0.05f, k_StrongSpeed = 2f;

    public int counter;
    public float animTimer;
    public bool isIdle = true;
    public bool currentSide;
    public Color tmpColor = Color.White;
    public Animator? animator;
    public SpriteRenderer? setaEsquerdaSprite, setaDireitaSprite;
    public Coroutine? fade;
    public string animatorClipInfo = "";
    public GameObject? setaEsquerda, setaDireita;
    public AnimationSet? strongController;
    public bool isStrong;
    public AudioSource? audioSource;

    InputAction? lift;
    static readonly int leftTrigger = Animator.StringToHash("LeftTrigger"), rightTrigger = Animator.StringToHash("RightTrigger");

    static int Visits => GameManager.SceneCount(k_SceneCount);

    protected override void OnEnable()
    {
        lift = Controls?.Minigame.LiftWeight;
        if (lift != null) lift.Performed += OnLift;
    }

    protected override void OnDisable()
    {
        if (lift != null) lift.Performed -= OnLift;
        lift = null;
    }

    protected override void Start()
    {
        base.Start();
        animator ??= GetComponent<Animator>();
        audioSource ??= GetComponent<AudioSource>();
        setaEsquerdaSprite = setaEsquerda?.GetComponent<SpriteRenderer>();
        setaDireitaSprite = setaDireita?.GetComponent<SpriteRenderer>();
        SetAlpha(setaDireitaSprite, 0f);
        if (Visits >= k_StrongVisits && animator != null)
        {
            if (strongController != null) animator.RuntimeAnimationSet = strongController;
            else Log.Warning($"Halteres on '{GameObject.Path}' has no strong animation set; the plain one plays");
            isStrong = true;
            animator.Speed = k_StrongSpeed;
        }
        // The visit number cannot change while the scene is open, so this is asked once rather than every frame.
        if (Visits >= k_AchievementVisits) ManagerLinks.CompleteAchievementOnce(k_Achievement);
    }

    void OnLift(InputAction.CallbackContext context) => Lift(context.ReadValue<float>());

    /// <summary>Lifts the left dumbbell for a value below zero (rounded to the nearest whole number), the right one otherwise.</summary>
    public void Lift(float value)
    {
        if (!isIdle || animator == null) return;
        bool left = MathF.Round(value) < 0;
        animator.SetTrigger(left ? leftTrigger : rightTrigger);
        currentSide = !currentSide;
        counter++;
        isIdle = false;
        if (fade != null) StopCoroutine(fade);
        fade = StartCoroutine(left ? FadeHint(setaEsquerdaSprite, setaDireitaSprite) : FadeHint(setaDireitaSprite, setaEsquerdaSprite));
    }

    IEnumerator FadeHint(SpriteRenderer? fading, SpriteRenderer? next)
    {
        animTimer = 4;
        tmpColor = Color.White;
        while (animTimer > 0)
        {
            tmpColor = new Color(1f, 1f, 1f, MathF.Max(0f, tmpColor.A - 0.25f));
            SetAlpha(fading, tmpColor.A);
            animTimer -= 1;
            yield return new WaitForSeconds(0.1f);
        }
        SetAlpha(next, 1f);
        fade = null;
    }

    static void SetAlpha(SpriteRenderer? sprite, float a)
    {
        if (sprite != null) sprite.Color = new Color(1f, 1f, 1f, a);
    }

    protected override void Update()
    {
        if (animator != null)
        {
            animatorClipInfo = animator.GetCurrentClipName(0);
            isIdle = animatorClipInfo == k_IdleClip || animatorClipInfo == k_StrongIdleClip;
            if (counter > k_TiresAfter && !isStrong) animator.Speed = MathF.Max(0f, 1f - k_TireStep * counter);
        }
        // A tap or a click on either half lifts that side; one on the back button is not a lift.
        if (Touchscreen.Current is { } touch && touch.Press.WasPressedThisFrame)
        {
            var at = touch.Position.ReadVector2();
            if (Engine.UI.EventSystem.Raycast(at) == null) Lift(at.X < Screen.Width / 2f ? -1f : 1f);
        }
        else if (PointerPlay.ClickedAt is { } clicked) Lift(clicked.X < Screen.Width / 2f ? -1f : 1f);
        if (ExitPressed()) TryLeave(k_ExitScene);
    }

    /// <summary>Animation event at the top of each lift.</summary>
    public void LiftSound()
    {
        if (audioSource == null) return;
        audioSource.Pitch = isStrong ? 1.2f : 1f;
        audioSource.Play();
    }
}
