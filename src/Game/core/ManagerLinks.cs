using Engine.Core;

namespace Vantor;

/// <summary>
/// The calls that the early managers make into parts built after them. Each receiver registers in a
/// <c>[StartupHook(StartupPhase.BeforeFirstScene)]</c> of its own type and decides there what to do when its object is
/// not in the scene (a title screen has no character); a link nobody registered warns once when it is first called.
/// </summary>
public static class ManagerLinks
{
    /// <summary>Whether an achievement is complete.</summary>
    public static readonly Query<string, bool> IsAchievementComplete = new("is an achievement complete", "AchievementSystem");
    /// <summary>Completes an achievement.</summary>
    public static readonly Link<string> CompleteAchievement = new("complete an achievement", "AchievementSystem");
    /// <summary>The music manager's new-song announcement.</summary>
    public static readonly Link AnnounceNewSong = new("announce a new song", "MusicManager");
    /// <summary>The music manager's volume rule for the active scene.</summary>
    public static readonly Link UpdateMusicVolume = new("update the music volume", "MusicManager");
    /// <summary>Makes the language stories anew.</summary>
    public static readonly Link RestartStories = new("restart the stories", nameof(InkManager));
    /// <summary>Forgets which spoken commentaries were played.</summary>
    public static readonly Link ForgetCommentaries = new("forget the played commentaries", nameof(CommentaryTrigger));
    /// <summary>Puts the scene's character at the door it came through.</summary>
    public static readonly Link MoveCharacterToPreviousDoor = new("place the character at its door", nameof(CharController));

    /// <summary>
    /// Completes an achievement unless it is complete already; asked before the achievements have registered, it
    /// leaves it alone (and the unanswered question warns once). The one call every part completes one with.
    /// </summary>
    public static void CompleteAchievementOnce(string achievement)
    {
        if (!IsAchievementComplete.Ask(achievement, unanswered: true)) CompleteAchievement.Invoke(achievement);
    }

    /// <summary>Every link, for the reset and for the check that each existing receiver registers.</summary>
    public static readonly IReadOnlyList<ManagerLink> All =
    [
        IsAchievementComplete, CompleteAchievement, AnnounceNewSong, UpdateMusicVolume,
        RestartStories, ForgetCommentaries, MoveCharacterToPreviousDoor,
    ];

    [OnWorldReset]
    static void ResetStatics()
    {
        foreach (var link in All) link.Clear();
    }
}
