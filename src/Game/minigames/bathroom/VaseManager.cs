using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Input;

namespace Vantor;

/// <summary>
/// The toilet: hold Interact (or switch it on, when held actions toggle) until the bar is empty, then it flushes and the bathroom comes back.
/// Letting go pauses the bar; there is no other way out.
/// </summary>
public class VaseManager : MinigameBase
{
    public const string k_ExitScene = "Bathroom";

    public float maxPeeTime = 4f;
    public Transform? peeBar;
    public Animator? peeAnimator;
    public float currentPeeTime;
    public bool isPee;
    public float barWidth;
    public AudioSource? audioSource;

    HeldButton? interact;
    bool flushed;
    static readonly int isPeeId = Animator.StringToHash("isPee");

    protected override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        if (maxPeeTime <= 0f)
        {
            Log.Warning($"VaseManager on '{GameObject.Path}' has a hold time of {maxPeeTime}; one second is used");
            maxPeeTime = 1f;
        }
        currentPeeTime = maxPeeTime;
        if (Controls is { } controls)
        {
            interact = new HeldButton(Hold);
            interact.Attach(controls.Minigame.Interact);
        }
        base.Start();
    }

    protected override void OnDestroy()
    {
        interact?.Detach();
        interact = null;
        base.OnDestroy();
    }

    /// <summary>Interact went down (true) or up (false).</summary>
    public void Hold(bool held)
    {
        if (isPee == held) return;
        isPee = held;
        if (audioSource == null) return;
        if (held) audioSource.Play(); else audioSource.Pause();
    }

    bool mouseHeld;

    protected override void Update()
    {
        // A finger held on the screen (away from the buttons) holds on like the button.
        if (Touchscreen.Current is { } touch)
        {
            if (touch.Press.WasPressedThisFrame && Engine.UI.EventSystem.Raycast(touch.Position.ReadVector2()) == null) Hold(true);
            else if (touch.Press.WasReleasedThisFrame) Hold(false);
        }
        // So does the mouse's button.
        if (PointerPlay.Clicked) { Hold(true); mouseHeld = true; }
        else if (mouseHeld && PointerPlay.HeldScreenAt == null) { Hold(false); mouseHeld = false; }
        if (!isPee || flushed)
        {
            peeAnimator?.SetBool(isPeeId, false);
            return;
        }
        currentPeeTime -= Time.DeltaTime;
        if (currentPeeTime <= 0f)
        {
            flushed = true;
            EffectsManager.instance?.PlayEffect(EffectName.toilet_flush);
            TryLeave(k_ExitScene);
            return;
        }
        peeAnimator?.SetBool(isPeeId, true);
        if (peeBar != null) peeBar.LocalScale = new Vector3(currentPeeTime / maxPeeTime, 1f, 1f);
    }
}
