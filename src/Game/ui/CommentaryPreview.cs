using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>
/// A developer aid for the preview scenes of the samples: opens a room, puts the character on one of its commentary
/// spots and lets the commentary play from a point in it, so a screenshot of the real window shows its subtitle as a
/// player sees it. The game must already be finished in the user folder's preferences; a language or text size it
/// is given is stored like the options screen would store it.
/// </summary>
public class CommentaryPreview : Component
{
    /// <summary>The room to open.</summary>
    public string scene = "";
    /// <summary>The commentary spot the character is put on.</summary>
    public string spot = "";
    /// <summary>The language to show, by locale number; -1 keeps the stored one.</summary>
    public int locale = -1;
    /// <summary>The text size step to show; -1 keeps the stored one.</summary>
    public int textSize = -1;
    /// <summary>Where in the commentary to start, seconds.</summary>
    public float from;

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        if (locale >= 0 && Enum.IsDefined((LocalizationLocale)locale)) LocalizationManager.instance?.TryLoadLocale((LocalizationLocale)locale);
        if (textSize >= 0) AccessibilityOptions.SetTextSize(textSize);
        StartCoroutine(Open());
    }

    IEnumerator Open()
    {
        if (!SceneManager.SceneExists(scene)) { Log.Error($"CommentaryPreview: no scene '{scene}'"); yield break; }
        SceneManager.LoadScene(scene);
        for (int i = 0; i < 10; i++) yield return null;
        var target = GameObject.Find(spot);
        var body = CharController.instance?.GetComponent<Rigidbody2D>();
        if (target == null || body == null) { Log.Error($"CommentaryPreview: no spot '{spot}' or no character in '{scene}'"); yield break; }
        body.Position = new Vector2(target.Transform.Position.X, body.Position.Y);
        yield return new WaitForFixedUpdate();
        yield return null;
        var voice = AudioManager.Instance.commentarySource;
        if (voice != null && voice.IsPlaying) voice.Time = from;
    }
}
