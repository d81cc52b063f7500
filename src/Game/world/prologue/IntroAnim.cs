using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Engine.Video;

namespace Vantor;

/// <summary>
/// The alarm morning's opening, the first time the room is reached in a game: a few pictures of the day flash up,
/// the screen goes dark, the alarm rings and the waking film plays; when it ends the morning is the player's.
/// </summary>
public class IntroAnim : Component
{
    /// <summary>The full-screen picture the flashes are shown on.</summary>
    public Image? image;
    public List<Texture> sprites = [];
    /// <summary>The pictures not shown yet.</summary>
    public List<Texture> sprList = [];
    public FilmPlayer? videoPlayer;
    /// <summary>The scene count that means this morning's film was seen.</summary>
    public string sceneKey = "intro_room";
    /// <summary>The scene count that makes watching it earn the achievement: a day ended at the front door.</summary>
    public string achievementScene = "ending_main";
    public string achievement = "ACH_00";
    public int flashes = 3;
    public float flashSeconds = 0.5f;
    /// <summary>The longest the opening waits for the film to be ready.</summary>
    public float prepareSeconds = 5f;

    /// <summary>True while the opening holds the scene.</summary>
    public bool IsPlaying { get; private set; }

    bool filmEnded;

    protected override void Start()
    {
        image ??= GetComponent<Image>();
        sprList = new List<Texture>(sprites);
        if (GameManager.HasSceneCount(sceneKey))
        {
            HideImage();
            if (videoPlayer != null) GameObject.Destroy(videoPlayer.GameObject);
            GameObject.Destroy(this);
            return;
        }
        StartCoroutine(Play());
    }

    IEnumerator Play()
    {
        IsPlaying = true;
        InputManager.SuspendActions(this);
        CharController.instance?.StopMoving();
        if (videoPlayer != null)
        {
            videoPlayer.IsLooping = false;
            videoPlayer.EndReached += OnFilmEnd;
            videoPlayer.Prepare();
        }
        else Log.Warning($"Alarm morning '{GameObject.Path}' has no film player; the morning starts after the alarm");

        for (int i = 0; i < flashes && sprList.Count > 0; i++)
        {
            // Drawn below the last index while more than one is left: the last picture waits for the end.
            int pick = RandomSource.Range(0, sprList.Count - 1);
            if (image != null) { image.Texture = sprList[pick]; image.Color = Color.White; }
            sprList.RemoveAt(pick);
            yield return new WaitForSeconds(flashSeconds);
        }

        if (image != null) { image.Texture = null; image.Color = Color.Black; }
        float waited = 0f;
        while (IsAlive(videoPlayer) && videoPlayer!.Film != null && !videoPlayer.IsPrepared && waited < prepareSeconds)
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        EffectsManager.instance?.PlayEffect(EffectName.alarm);
        yield return new WaitForSeconds(1f);

        HideImage();
        if (IsAlive(videoPlayer)) videoPlayer!.Play();
        EffectsManager.instance?.FadeToBlack(true, 0.7f);
        yield return new WaitForSeconds(0.7f);

        yield return FilmWait.ForEnd(videoPlayer, $"Alarm morning '{GameObject.Path}'");
        // Only a film seen to its end earns the morning's achievement.
        if (filmEnded && GameManager.HasSceneCount(achievementScene)) ManagerLinks.CompleteAchievementOnce(achievement);
        if (IsAlive(videoPlayer)) GameObject.Destroy(videoPlayer!.GameObject);
        Finish();
        GameObject.Destroy(this);
    }

    void OnFilmEnd(FilmPlayer _) => filmEnded = true;

    void HideImage()
    {
        if (image == null) return;
        image.Texture = null;
        image.Color = Color.Black.WithAlpha(0f);
    }

    void Finish()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        if (IsAlive(videoPlayer)) videoPlayer!.EndReached -= OnFilmEnd;
        InputManager.ResumeActions(this);
    }

    protected override void OnDestroy() => Finish();
}
