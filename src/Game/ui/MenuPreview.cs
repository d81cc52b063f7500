using System.Collections;
using Engine.Core;

namespace Vantor;

/// <summary>
/// A developer aid for the preview scenes of the samples: opens a room, then one of the menus over it, so a screenshot
/// of the real window shows the menu as a player sees it. Saves only into the slot it is given; a language or text size it is given is
/// stored like the options screen would store it.
/// </summary>
public class MenuPreview : Component
{
    /// <summary>The room to open first; none stays in the preview scene.</summary>
    public string scene = "";
    /// <summary>"pause", "save", "load", "options", "achievements", "joke" (the menu's first opening in a game), or "" for the room alone.</summary>
    public string menu = "pause";
    /// <summary>A slot saved into first, so the save screen shows it with its picture; -1 saves nothing.</summary>
    public int saveSlot = -1;
    /// <summary>An object of the room the character is put in front of first (its line in the bubble); none when empty.</summary>
    public string standAt = "";
    /// <summary>The language to show, by locale number; -1 keeps the stored one.</summary>
    public int locale = -1;
    /// <summary>The text size step to show; -1 keeps the stored one.</summary>
    public int textSize = -1;

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        if (locale >= 0 && Enum.IsDefined((LocalizationLocale)locale)) LocalizationManager.instance?.TryLoadLocale((LocalizationLocale)locale);
        if (textSize >= 0) AccessibilityOptions.SetTextSize(textSize);
        StartCoroutine(Open());
    }

    IEnumerator Open()
    {
        if (scene.Length > 0 && SceneManager.SceneExists(scene))
        {
            SceneManager.LoadScene(scene);
            yield return null;
        }
        // Let the room's character and bubble settle first.
        for (int i = 0; i < 10; i++) yield return null;
        if (standAt.Length > 0)
        {
            var spot = GameObject.Find(standAt);
            var body = CharController.instance?.GetComponent<Engine.Physics.Rigidbody2D>();
            if (spot == null || body == null) { Log.Error($"MenuPreview: no '{standAt}' or no character to stand there"); yield break; }
            body.Position = new System.Numerics.Vector2(spot.Transform.Position.X, body.Position.Y);
            yield return new WaitForFixedUpdate();
            for (int i = 0; i < 10; i++) yield return null;
        }
        if (saveSlot >= 0 && SaveManager.Instance is { } saves)
        {
            bool? saved = null;
            saves.SaveToSlot(saveSlot, ok => saved = ok);
            while (saved == null) yield return null;
        }
        if (menu.Length == 0) yield break;
        var pause = PauseMenu.Instance;
        if (pause == null) { Log.Error("MenuPreview: there is no pause menu to show"); yield break; }
        GameManager.instance?.SetFlag(PauseMenu.k_jokeFlag, menu != "joke");
        pause.Show();
        switch (menu)
        {
            case "save": SaveScreen.Instance?.Show(SaveScreen.ScreenMode.Saving); break;
            case "load": SaveScreen.Instance?.Show(SaveScreen.ScreenMode.Loading); break;
            // As a player opens it, so the menu hides what the panel covers.
            case "options": pause.optionsButton?.Press(); break;
            case "achievements": pause.achievementsButton?.Press(); break;
        }
    }
}
