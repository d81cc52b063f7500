using System.Collections;
using Engine.Core;

namespace Vantor;

/// <summary>The end screen: the game is marked finished, the closing lines show one after another with input off, then the title.</summary>
public class DemoEnd : Component
{
    const float LineSeconds = 2.8f;
    const float GapSeconds = 0.4f;
    const float LastPauseSeconds = 0.7f;
    // The commentary volume starts at 0 and its slider stays hidden until now, so the first finish gives it the level
    // the music and effects start at; otherwise the commentary it unlocks would be silent.
    const float kUnlockedCommentaryVolume = 0.8f;

    public SceneAssetReference titleScreenScene = new();
    public TextLocalizer? textLocalizer;
    public List<string> messageKeys = new();
    /// <summary>The closing lines told by the story, which answer what the player did; the message keys stand in without a story.</summary>
    public EndingLines? lines;

    bool left;

    protected override void Start()
    {
        if (GameManager.instance != null)
        {
            bool first = !GameManager.instance.GetFinishedDemo();
            GameManager.instance.SetFinishedDemo(true);
            if (first && AudioManager.CommentaryVolume == 0f) AudioManager.SetCommentaryVolume(kUnlockedCommentaryVolume);
        }
        else Log.Error("DemoEnd: there is no game state to mark as finished");
        InputManager.DisableAllActions();
        StartCoroutine(ShowLines());
    }

    IEnumerator ShowLines()
    {
        if (Component.IsAlive(lines))
        {
            lines!.Read();
            if (lines.Lines.Count > 0)
            {
                yield return lines.Play();
                yield return new WaitForSeconds(LastPauseSeconds);
                ReturnToTitle();
                yield break;
            }
        }
        foreach (var key in messageKeys)
        {
            if (textLocalizer != null) { textLocalizer.GameObject.SetActive(true); textLocalizer.SetKey(key); }
            yield return new WaitForSeconds(LineSeconds);
            textLocalizer?.ClearText();
            yield return new WaitForSeconds(GapSeconds);
        }
        yield return new WaitForSeconds(LastPauseSeconds);
        ReturnToTitle();
    }

    /// <summary>Gives input back and loads the title; only the first call does anything.</summary>
    public void ReturnToTitle()
    {
        if (left) return;
        left = true;
        InputManager.EnableAllActions();
        var title = titleScreenScene?.SceneName;
        if (string.IsNullOrEmpty(title) || !SceneManager.SceneExists(title))
        {
            Log.Error($"DemoEnd on '{GameObject.Path}' returns to '{title}', which is not a scene; input is back and the screen stays");
            return;
        }
        SceneManager.LoadScene(title);
    }
}
