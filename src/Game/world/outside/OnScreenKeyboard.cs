using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// Letter keys for typing without a keyboard: the pad moves between them, a click or a tap types. It builds a row of
/// keys per text of <see cref="rows"/> from a key template; the space, delete and done keys are the scene's own.
/// </summary>
public class OnScreenKeyboard : Component
{
    /// <summary>The field that receives the letters.</summary>
    public InputField? field;
    /// <summary>The letters of each row.</summary>
    public string[] rows = [];
    /// <summary>One container per row.</summary>
    public RectTransform[] rowContainers = [];
    public string keyTemplate = "KeyboardKey";
    public Button? spaceKey, deleteKey, doneKey;

    /// <summary>Raised by the done key.</summary>
    public event Action? Done;

    readonly List<Button> keys = [];

    /// <summary>The key the pad starts on.</summary>
    public Button? FirstKey => keys.Count > 0 ? keys[0] : doneKey;

    protected override void Awake()
    {
        for (int r = 0; r < rows.Length && r < rowContainers.Length; r++)
        {
            // A row the scene gave no letters or no container (the loader has said why) is left out; the rest keep their places.
            if (rows[r] == null || rowContainers[r] == null) continue;
            foreach (var letter in rows[r])
            {
                var made = GameObject.Instantiate(keyTemplate, rowContainers[r].Transform);
                var button = made?.GetComponent<Button>();
                if (button == null) { Log.Error($"OnScreenKeyboard on '{GameObject.Path}': key template '{keyTemplate}' has no button"); return; }
                var caption = made!.GetComponentInChildren<Label>();
                if (caption != null) caption.Text = letter.ToString();
                char c = letter;
                button.Click += () => Type(c);
                keys.Add(button);
            }
        }
        if (spaceKey != null) spaceKey.Click += () => Type(' ');
        if (deleteKey != null) deleteKey.Click += () => Type('\b');
        if (doneKey != null) doneKey.Click += () => Done?.Invoke();
    }

    void Type(char c) => field?.OnTextInput(c);
}
