using Engine.Core;

namespace Vantor;

/// <summary>The base of every minigame and reader scene: while it lives only the "Minigame" actions are on.</summary>
public abstract class MinigameBase : Component
{
    protected override void Start()
    {
        InputManager.DisableAllActions();
        InputManager.instance?.playerControls?.Minigame.Enable();
    }

    protected override void OnDestroy()
    {
        InputManager.EnableAllActions();
        InputManager.instance?.playerControls?.Minigame.Disable();
    }
}
