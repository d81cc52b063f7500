using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>The on-screen back button of the minigames: a touch player has no exit key.</summary>
public class MinigameExitButton : Component
{
    Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button != null) button.Click += MinigameBase.RequestExit;
        else Log.Warning($"'{GameObject.Path}' has no Button for the minigame's back button");
    }

    protected override void OnDestroy()
    {
        if (button != null) button.Click -= MinigameBase.RequestExit;
    }
}
