using System.Collections;
using Engine.Core;
using Engine.Video;

namespace Vantor;

/// <summary>
/// A nap: the music goes quiet, the dream of this nap plays (one per nap, the last one repeating), the alarm
/// rings and the character wakes in the bedroom. The third dream's end is an achievement.
/// </summary>
public class Dreams : MinigameBase
{
    public const string k_BedScene = "bed";
    public const string k_RoomScene = "Room";
    public const string k_Achievement = "ACH_14";
    // The nap (counted from 0) whose dream earns the achievement.
    public const int k_AchievementNap = 2;
    // How long a film may take to get ready before the wait is given up.
    const float PrepareLimitSeconds = 3f;

    public List<Film> dreams = new();
    public FilmPlayer? videoPlayer;
    /// <summary>The nap this is (0 first), limited to the last dream.</summary>
    public int sleepCount;

    bool woke;

    protected override void Start()
    {
        base.Start();
        MusicManager.instance?.SetMusicVolume(0f);
        videoPlayer ??= GetComponent<FilmPlayer>();
        sleepCount = DreamIndex(GameManager.SceneCount(k_BedScene), dreams?.Count ?? 0);
        StartCoroutine(Dream());
    }

    /// <summary>The dream of a nap: the nap count limited to the list (0 when there is no list).</summary>
    public static int DreamIndex(int naps, int dreamCount) => dreamCount <= 0 ? 0 : Math.Clamp(naps, 0, dreamCount - 1);

    IEnumerator Dream()
    {
        var film = dreams != null && sleepCount < dreams.Count ? dreams[sleepCount] : null;
        if (videoPlayer == null || film == null)
            Log.Warning($"Dreams '{GameObject.Path}' has no dream for nap {sleepCount + 1}; waking at once");
        else
        {
            videoPlayer.IsLooping = false;
            videoPlayer.Film = film;
            videoPlayer.Prepare();
            float waited = 0f;
            while (!videoPlayer.IsPrepared && waited < PrepareLimitSeconds && IsAlive(videoPlayer))
            {
                waited += Time.UnscaledDeltaTime;
                yield return null;
            }
            if (IsAlive(videoPlayer)) videoPlayer.Play();
            yield return FilmWait.ForEnd(videoPlayer, $"Dreams '{GameObject.Path}'");
        }
        Wake();
    }

    void Wake()
    {
        if (woke) return;
        woke = true;
        EffectsManager.instance?.PlayEffect(EffectName.alarm);
        if (sleepCount == k_AchievementNap) ManagerLinks.CompleteAchievementOnce(k_Achievement);
        sleepCount++;
        TryLeave(k_RoomScene);
    }
}
