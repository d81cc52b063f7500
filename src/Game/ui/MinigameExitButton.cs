using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The on-screen back button of the minigames: a touch player has no exit key. Its caption names the keys, or, while
/// the mouse was clicked last, says only what the button does.
/// </summary>
public class MinigameExitButton : Component
{
    public const string k_keysCaptionKey = "MINIGAME_BACK", k_mouseCaptionKey = "BACK";

    Button? button;
    TextLocalizer? caption;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button != null) button.Click += MinigameBase.RequestExit;
        else Log.Warning($"'{GameObject.Path}' has no Button for the minigame's back button");
        caption = GameObject.GetComponentInChildren<TextLocalizer>();
        PointerPlay.onMouseOrKeysChanged += Caption;
        Caption();
    }

    protected override void OnDestroy()
    {
        if (button != null) button.Click -= MinigameBase.RequestExit;
        PointerPlay.onMouseOrKeysChanged -= Caption;
    }

    void Caption()
    {
        if (caption != null && !caption.IsDestroyed) caption.SetKey(PointerPlay.MouseLast ? k_mouseCaptionKey : k_keysCaptionKey);
    }
}
