using Engine.Audio;
using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>Plays a click sound when its control is chosen and a hover sound when it is pointed at, while the control can be used.</summary>
public class SelectableSoundPlayer : Component, IPointerClickHandler, ISubmitHandler, IPointerEnterHandler
{
    public float volume = 1f;
    public AudioClip? clickClip, hoverClip;
    public Selectable? selectable;

    protected override void Awake() => selectable ??= GetComponent<Selectable>();

    public void OnPointerClick(PointerEventData data) => Play(clickClip);
    public void OnSubmit() => Play(clickClip);
    public void OnPointerEnter(PointerEventData data) => Play(hoverClip);

    void Play(AudioClip? clip)
    {
        if (clip != null && selectable != null && selectable.IsInteractable()) clip.Play2D(volume);
    }
}

/// <summary>Like <see cref="SelectableSoundPlayer"/>, with a sound drawn at random from a list for each.</summary>
public class SelectableSoundGroupPlayer : Component, IPointerClickHandler, ISubmitHandler, IPointerEnterHandler
{
    public float volume = 1f;
    public List<AudioClip> clickClips = new(), hoverClips = new();
    public Selectable? selectable;

    protected override void Awake()
    {
        selectable ??= GetComponent<Selectable>();
        clickClips.RemoveAll(c => c == null);
        hoverClips.RemoveAll(c => c == null);
    }

    public void OnPointerClick(PointerEventData data) => Play(clickClips);
    public void OnSubmit() => Play(clickClips);
    public void OnPointerEnter(PointerEventData data) => Play(hoverClips);

    void Play(List<AudioClip> clips)
    {
        if (clips.Count == 0 || selectable == null || !selectable.IsInteractable()) return;
        clips[RandomSource.Range(0, clips.Count)].Play2D(volume);
    }
}

/// <summary>Gives a control of the pause menu the menu's own pointing and choosing sounds.</summary>
public class PauseMenuSelectableAudioPlayer : Component, IPointerClickHandler, ISubmitHandler, IPointerEnterHandler
{
    public PauseMenu? pauseMenu;
    public Selectable? selectable;

    protected override void Awake()
    {
        selectable ??= GetComponent<Selectable>();
        if (selectable == null)
            Log.Info("PauseMenuSelectableAudioPlayer has been attached to an object without a Selectable. This isn't recommended. " + GameObject.Name);
    }

    bool Usable => selectable != null && selectable.IsInteractable() && (pauseMenu ??= PauseMenu.Instance) != null;

    public void OnPointerEnter(PointerEventData data) { if (Usable) pauseMenu!.PlayPointerHoverSound(); }
    public void OnPointerClick(PointerEventData data) { if (Usable) pauseMenu!.PlaySelectSound(); }
    public void OnSubmit() { if (Usable) pauseMenu!.PlaySelectSound(); }
}
