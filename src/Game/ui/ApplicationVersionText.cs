using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Vantor;

/// <summary>Shows "Version: " and the game's version, build and commit on the labels of its object.</summary>
public class ApplicationVersionText : Component
{
    protected override void Awake()
    {
        var text = "Version: " + Application.VersionText;
        foreach (var label in GameObject.GetComponents<Label>()) label.Text = text;
    }
}
