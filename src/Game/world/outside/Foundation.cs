using System.Collections;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>
/// The tower's foundation stone: knocked with the interact button, it tips over after a short countdown and the
/// earthquake begins. While the quake lasts, the stone stays knocked on later visits and cannot start a second one.
/// </summary>
public class Foundation : Component
{
    public const string k_DestroyedFlag = "hasDestroyedLighthouse";
    const float k_TippedAngle = 50f;

    public string descriptionKey = "FOUNDATION";
    /// <summary>The collider the stone lies on once it has dropped.</summary>
    public Collider2D? droppedCollider;
    /// <summary>The quake, inactive until the countdown ends.</summary>
    public GameObject? earthquake;
    public bool isOnCollider, hasStartedCountdown;

    protected override void Start()
    {
        if (droppedCollider != null) droppedCollider.Enabled = false;
        earthquake?.SetActive(false);
        if (Earthquake.Instance != null)
        {
            // Already shaking from an earlier knock: the stone lies where it fell.
            hasStartedCountdown = true;
            Transform.LocalRotation = k_TippedAngle;
            if (droppedCollider != null) droppedCollider.Enabled = true;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        isOnCollider = true;
        if (!hasStartedCountdown) UIController.instance?.UpdateDescriptionKey(descriptionKey);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        isOnCollider = false;
        UIController.instance?.HideDescriptionText(descriptionKey);
    }

    protected override void Update()
    {
        if (!isOnCollider || hasStartedCountdown || !InputManager.InteractPressed) return;
        CharController.instance?.TriggerBell();
        hasStartedCountdown = true;
        if (droppedCollider != null) droppedCollider.Enabled = true;
        UIController.instance?.HideDescriptionText(descriptionKey);
        StartCoroutine(Countdown());
    }

    IEnumerator Countdown()
    {
        Log.Info("Begin countdown");
        yield return new WaitForSeconds(1f);
        yield return Transform.LocalRotateTo(k_TippedAngle, 3f).SetEase(Ease.OutBounce);
        yield return new WaitForSeconds(1f);
        GetComponent<AudioSource>()?.Play();
        yield return new WaitForSeconds(2f);
        earthquake?.SetActive(true);
        GameManager.instance?.SetFlag(k_DestroyedFlag, true);
    }
}
