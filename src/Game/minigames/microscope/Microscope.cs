using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The microscope: the slide cycles through seven specimens, one animation state each, with a name and two sound
/// loops (cells being born, cells surviving). A specimen plays to the end of its animation and the next follows;
/// left and right step at once; the exit key or the back button on screen leaves at once.
/// </summary>
public class Microscope : MinigameBase
{
    public const int k_Specimens = 7;

    public Animator? animator;
    public AudioSource? bornSource, survSource;
    /// <summary>The label of the specimen's name.</summary>
    public TextLocalizer? ruleLbl;
    public SceneAssetReference sceneAsset = new();
    /// <summary>String-table keys of the specimens' names, in order.</summary>
    public string[] ruleNames = [];
    public AudioClip?[] bornClips = [], survClips = [];
    public int currentClip;

    readonly int hash_Next = Animator.StringToHash("Next"), hash_Previous = Animator.StringToHash("Previous");
    InputAction? change;
    bool leaving, endHandled;

    protected override void Start()
    {
        var minigame = InputManager.instance?.playerControls?.Minigame;
        change = minigame?.ChangeMicroscope;
        if (change != null) change.Performed += OnChangeMicroscopePerformed;
        base.Start();
        if (ruleNames.Length != k_Specimens || bornClips.Length != k_Specimens || survClips.Length != k_Specimens)
            Log.Error($"Microscope on '{GameObject.Path}': expected {k_Specimens} names and sound loops of each kind, got {ruleNames.Length}, {bornClips.Length} and {survClips.Length}");
        currentClip = Math.Clamp(currentClip, 0, k_Specimens - 1);
        UpdateClipName(0);
    }

    protected override void OnDestroy()
    {
        if (change != null) change.Performed -= OnChangeMicroscopePerformed;
        base.OnDestroy();
    }

    protected override void Update()
    {
        // Polled rather than an action callback, so the touch player's back button counts as well as the key.
        if (ExitPressedAtOnce()) Leave();
        if (animator == null) return;
        // A click on the right half shows the next specimen, on the left half the one before.
        if (PointerPlay.ClickedAt is { } clicked) Change(clicked.X >= Screen.Width / 2f);
        // Once per specimen: an animation without its way on must not flick the name every frame.
        if (animator.GetNormalizedTime() < 1f) { endHandled = false; return; }
        if (endHandled || animator.IsInTransition()) return;
        endHandled = true;
        animator.SetTrigger(hash_Next);
        UpdateClipName(+1);
    }

    void OnChangeMicroscopePerformed(InputAction.CallbackContext context) => Change(context.ReadValue<float>() >= 0f);

    void Change(bool forward)
    {
        animator?.SetTrigger(forward ? hash_Next : hash_Previous);
        endHandled = false;
        UpdateClipName(forward ? +1 : -1);
    }

    void Leave()
    {
        if (leaving) return;
        var scene = sceneAsset?.SceneName;
        if (!CanLeaveFor(scene)) return;
        leaving = true;
        SceneManager.LoadScene(scene!);
    }

    /// <summary>Moves by <paramref name="value"/> specimens (wrapping round the seven), shows its name and plays its loops.</summary>
    public void UpdateClipName(int value)
    {
        currentClip = ((currentClip + value) % k_Specimens + k_Specimens) % k_Specimens;
        if (ruleLbl != null && currentClip < ruleNames.Length) ruleLbl.SetKey(ruleNames[currentClip]);
        Play(bornSource, bornClips);
        Play(survSource, survClips);
    }

    void Play(AudioSource? source, AudioClip?[] clips)
    {
        if (source == null) return;
        source.Clip = currentClip < clips.Length ? clips[currentClip] : null;
        if (source.Clip != null) source.Play(); else source.Stop();
    }
}
