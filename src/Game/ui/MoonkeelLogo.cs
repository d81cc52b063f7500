using System.Collections;
using Engine.Core;
using Engine.Video;

namespace Vantor;

/// <summary>The studio logo that opens the program: the film plays once, then the next scene loads.</summary>
public class MoonkeelLogo : Component
{
    public FilmPlayer? videoPlayer;
    public SceneAssetReference nextScene = new();

    bool leaving;

    protected override void Start() => StartCoroutine(PlayThenLeave());

    IEnumerator PlayThenLeave()
    {
        if (videoPlayer != null && videoPlayer.Film != null)
        {
            videoPlayer.IsLooping = false;
            videoPlayer.Play();
            yield return FilmWait.ForEnd(videoPlayer, $"Logo '{GameObject.Path}'");
        }
        LoadNext();
    }

    /// <summary>Goes on to the next scene, once.</summary>
    public void LoadNext()
    {
        if (leaving) return;
        if (nextScene == null || !nextScene.IsValid || !SceneManager.SceneExists(nextScene.SceneName!))
        {
            Log.Error($"Logo '{GameObject.Path}' leads to '{nextScene?.SceneName}', which is not a scene; it stays");
            return;
        }
        leaving = true;
        SceneManager.LoadScene(nextScene.SceneName!);
    }
}
