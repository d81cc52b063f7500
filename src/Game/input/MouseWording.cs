using Engine.Core;

namespace Vantor;

/// <summary>
/// Words a text for the mouse while it was clicked last: the <see cref="TextLocalizer"/> beside it shows
/// <see cref="mouseKey"/> then, its own key (or its toggle wording) otherwise.
/// </summary>
public class MouseWording : Component
{
    public string mouseKey = "";

    TextLocalizer? text;
    string keysKey = "", keysToggleKey = "";

    protected override void Awake()
    {
        text = GetComponent<TextLocalizer>();
        if (text == null) { Log.Warning($"'{GameObject.Path}' has no TextLocalizer to word for the mouse"); return; }
        keysKey = text.key;
        keysToggleKey = text.toggleKey;
        PointerPlay.onMouseOrKeysChanged += Reword;
    }

    protected override void Start() => Reword();

    protected override void OnDestroy() => PointerPlay.onMouseOrKeysChanged -= Reword;

    void Reword()
    {
        if (text == null || text.IsDestroyed || mouseKey.Length == 0) return;
        bool mouse = PointerPlay.MouseLast;
        // The mouse's button is always held, whatever the hold setting says of the keys.
        text.toggleKey = mouse ? "" : keysToggleKey;
        text.SetKey(mouse ? mouseKey : keysKey);
    }
}
