using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.Video;

namespace Vantor;

/// <summary>
/// The ferry terminal's door at the end of the pier: using it plays its sound and the door film, the character says
/// one last line (<see cref="dialogKey"/>), the screen goes dark and the next scene opens. Input is off throughout and
/// comes back however the sequence ends, a film that never ends included.
/// </summary>
public class PortaIntro : Interactable
{
    public const float k_SoundSeconds = 3f;
    public const float k_BeforeLineSeconds = 0.2f;
    public const float k_LineSeconds = 2f;
    public const float k_FadeSeconds = 1.5f;

    public FilmPlayer? videoPlayer;
    /// <summary>The input actions that were on when the door was used; they are on again when it is done.</summary>
    public List<InputAction> prevEnabledActions = new();
    /// <summary>String-table key of the last line, said after the film.</summary>
    public string dialogKey = "";

    bool running;

    /// <summary>Whether the door's sequence holds the scene.</summary>
    public bool IsRunning => running;

    protected override void OnEnable()
    {
        if (videoPlayer != null && videoPlayer.Film != null) videoPlayer.Prepare();
    }

    public override void Interact()
    {
        if (running) return;
        running = true;
        StartCoroutine(OpenDoor());
    }

    IEnumerator OpenDoor()
    {
        RememberEnabledActions();
        CharController.instance?.StopMoving();
        InputManager.SuspendActions(this);
        if (objectSound != null)
        {
            objectSound.Enabled = true;
            objectSound.Play();
        }
        yield return new WaitForSeconds(k_SoundSeconds);
        UIController.instance?.HideDescriptionText();

        // The approach line is over, and the bubble would float over the film.
        if (Component.IsAlive(headDialogBox)) headDialogBox!.DisplayDialog(false);
        HeadController.instance?.isTalking(false);
        SetBubbleHolderActive(false);
        if (Component.IsAlive(videoPlayer) && videoPlayer!.Film != null)
        {
            videoPlayer.IsLooping = false;
            videoPlayer.Play();
            yield return FilmWait.ForEnd(videoPlayer, $"Terminal door '{GameObject.Path}'");
        }
        else Log.Warning($"Terminal door '{GameObject.Path}' has no film; the last line follows at once");
        if (Component.IsAlive(videoPlayer)) GameObject.Destroy(videoPlayer!.GameObject);
        SetBubbleHolderActive(true);

        yield return new WaitForSeconds(k_BeforeLineSeconds);
        if (KnotLine.CanShow(headDialogBox) && dialogKey.Length > 0)
        {
            headDialogBox!.UpdateDialogKey(dialogKey);
            headDialogBox.DisplayDialog(false);
            headDialogBox.DisplayDialog(true);
            HeadController.instance?.isTalking(true);
        }
        yield return new WaitForSeconds(k_LineSeconds);
        EffectsManager.instance?.FadeToBlack(false, k_FadeSeconds);
        yield return new WaitForSeconds(k_FadeSeconds);

        InputManager.EnableDefaultActions();
        EffectsManager.instance?.FadeToBlack(true, k_FadeSeconds);
        GiveInputBack();
        var next = miniGameScene?.SceneName;
        if (!string.IsNullOrEmpty(next) && SceneManager.SceneExists(next)) SceneManager.LoadScene(next);
        else
        {
            // Nowhere to go: the pier comes back and the door can be tried again.
            Log.Error($"Terminal door '{GameObject.Path}' opens onto '{next}', which is not a scene; the pier stays");
            if (Component.IsAlive(headDialogBox)) headDialogBox!.DisplayDialog(false);
            HeadController.instance?.isTalking(false);
            running = false;
        }
    }

    void RememberEnabledActions()
    {
        prevEnabledActions.Clear();
        var controls = InputManager.PlayerControls;
        if (controls == null) return;
        foreach (var map in new[] { controls.Default.Get(), controls.Minigame.Get() })
            foreach (var action in map.Actions)
                if (action.Enabled) prevEnabledActions.Add(action);
    }

    void GiveInputBack()
    {
        InputManager.ResumeActions(this);
        foreach (var action in prevEnabledActions) action.Enable();
    }

    void SetBubbleHolderActive(bool active)
    {
        if (Component.IsAlive(headDialogBox) && headDialogBox!.GameObject.ActiveSelf != active) headDialogBox.GameObject.SetActive(active);
    }

    // Cut short (the door switched off, the scene left): input and the bubble come back all the same.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (!running) return;
        running = false;
        GiveInputBack();
        SetBubbleHolderActive(true);
    }
}
