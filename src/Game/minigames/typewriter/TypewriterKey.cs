using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>One key of the on-screen keyboard: a pad's submit or a tap types it into the scene's typewriter.</summary>
public class TypewriterKey : Component
{
    /// <summary>The character typed; "return" and "tear" name the two special keys.</summary>
    public string character = "";

    Button? button;
    PaperMachine? machine;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button != null) button.Click += OnClick;
        else Log.Warning($"'{GameObject.Path}' has no Button for its typewriter key");
    }

    protected override void Start() => machine = World.FindObjectOfType<PaperMachine>();

    protected override void OnDestroy()
    {
        if (button != null) button.Click -= OnClick;
    }

    void OnClick()
    {
        if (machine == null) return;
        char c = character switch { "return" => '\n', "tear" => PaperMachine.k_TearKey, "space" => ' ', _ => character.Length == 1 ? character[0] : '\0' };
        if (c != '\0') machine.PressKey(c);
    }
}
