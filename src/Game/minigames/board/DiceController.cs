using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Vantor;

/// <summary>One die of the board: shows a face, and rolls through random faces before settling.</summary>
public class DiceController : Component
{
    public SpriteRenderer? spriteRenderer;
    public AudioSource? audioSource;
    /// <summary>Index 0 is the blank face, 1 to 6 the faces with that many pips.</summary>
    public Texture?[] diceSprites = Array.Empty<Texture?>();
    public AudioClip?[] audioClips = Array.Empty<AudioClip?>();
    public float animLength = 2f;

    /// <summary>True while the roll animation runs.</summary>
    public bool IsRolling { get; private set; }
    /// <summary>The face shown.</summary>
    public int Face { get; private set; }

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        audioSource ??= GetComponent<AudioSource>();
    }

    public void SetDice(int value)
    {
        Face = value;
        if (spriteRenderer == null || diceSprites.Length == 0) return;
        spriteRenderer.Texture = diceSprites[Math.Clamp(value, 0, diceSprites.Length - 1)];
    }

    public void Roll(int result) => StartCoroutine(RollAnim(result));

    public IEnumerator RollAnim(int result)
    {
        IsRolling = true;
        float timer = animLength, step = 0.03f;
        // The gameplay map is off while the die rolls and on after it: that is what makes the pause button live on the
        // board, which the minigame start switched off with every gameplay action.
        InputManager.DisableDefaultActions();
        PlayRoll();
        while (timer > 0)
        {
            SetDice(1 + RandomSource.Range(0, 5));
            yield return new WaitForSeconds(step);
            timer -= step;
            step += 0.02f;
        }
        SetDice(result + 1);
        GiveGameplayBack();
        IsRolling = false;
    }

    // Under an open pause menu the map goes into the set it gives back on resume, not live under the menu.
    static void GiveGameplayBack()
    {
        if (PauseMenu.isPaused && PauseMenu.Instance is { } menu && InputManager.PlayerControls is { } controls)
        {
            foreach (var action in controls.Default.Get().Actions)
                if (!menu.prevEnabledActions.Contains(action)) menu.prevEnabledActions.Add(action);
            controls.Default.Pause.Enable();
            return;
        }
        InputManager.EnableDefaultActions();
    }

    public void PlayRoll() => BoardSounds.PlayRandom(audioSource, audioClips);
}
