using System.Collections;
using Engine.Core;
using Engine.Video;

namespace Vantor;

/// <summary>The studio logo that opens the program: the film plays once, then the next scene loads.</summary>
public class MoonkeelLogo : Component
{
    public FilmPlayer? videoPlayer;
    public SceneAssetReference nextScene = new();

    /// <summary>Seconds before a press may skip the logo, so a key still held from the launch does not.</summary>
    public float skipAfter = 0.3f;

    bool leaving;
    float shown;

    protected override void Start() => StartCoroutine(PlayThenLeave());

    // Players have seen the logo before: any key, button or touch goes straight to the title.
    protected override void Update()
    {
        shown += Time.UnscaledDeltaTime;
        if (!leaving && shown >= skipAfter && (Engine.Input.LegacyInput.AnyKeyDown || (Engine.Input.Touchscreen.Current?.Press.WasPressedThisFrame ?? false)))
            LoadNext();
    }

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
