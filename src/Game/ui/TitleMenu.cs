using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The title's menu until the pause menu takes over its title face: new game, continue, options, achievements
/// and quit. A button whose screen does not exist yet is not shown, so nothing on the title does nothing.
/// </summary>
public class TitleMenu : Component
{
    public Button? restartButton, continueButton, optionsButton, achievementsButton, exitButton;
    /// <summary>The first scene of a new game.</summary>
    public SceneAssetReference prologueScene = new();
    /// <summary>The panels the options and achievements buttons show and hide; a button without its panel is hidden.</summary>
    public GameObject? optionsMenu, achievements;

    bool starting;

    protected override void Start()
    {
        Wire(restartButton, NewGame, true);
        Wire(continueButton, ManagerLinks.OpenLoadScreen.Invoke, ManagerLinks.OpenLoadScreen.IsRegistered);
        Wire(optionsButton, () => Toggle(optionsMenu), optionsMenu != null);
        Wire(achievementsButton, () => Toggle(achievements), achievements != null);
        Wire(exitButton, Application.Quit, true);
        var first = continueButton != null && continueButton.GameObject.ActiveSelf ? continueButton : restartButton;
        first?.Select();
    }

    static void Wire(Button? button, Action action, bool shown)
    {
        if (button == null) return;
        button.GameObject.SetActive(shown);
        if (shown) button.Click += action;
    }

    static void Toggle(GameObject? panel) => panel?.SetActive(!panel.ActiveSelf);

    /// <summary>Resets the game state (play time and stories stay) and opens the first scene of a new game, once.</summary>
    public void NewGame()
    {
        if (starting) return;
        var scene = prologueScene?.SceneName;
        if (string.IsNullOrEmpty(scene) || !SceneManager.SceneExists(scene))
        {
            Log.Error($"TitleMenu on '{GameObject.Path}' starts a new game in '{scene}', which is not a scene; the title stays");
            return;
        }
        starting = true;
        GameManager.instance?.Reset();
        SceneManager.LoadScene(scene);
    }
}
