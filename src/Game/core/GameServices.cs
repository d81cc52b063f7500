namespace Vantor;

/// <summary>
/// Links from the game state to the managers built on top of it. Each manager fills its entry when it starts;
/// an empty entry means that manager does not exist, and the call is skipped.
/// </summary>
public static class GameServices
{
    /// <summary>Whether an achievement is complete.</summary>
    public static Func<string, bool>? isAchievementComplete;
    /// <summary>Completes an achievement.</summary>
    public static Action<string>? completeAchievement;
    /// <summary>The music manager's new-song announcement.</summary>
    public static Action? announceNewSong;
    /// <summary>Restarts the language stories.</summary>
    public static Action? restartStories;
    /// <summary>Forgets which spoken commentaries were played.</summary>
    public static Action? forgetCommentaries;
    /// <summary>Puts the character at the door it came through, if a character exists.</summary>
    public static Action? moveCharacterToPreviousDoor;
    /// <summary>The day's clock: counts minutes spent (and turns its hand).</summary>
    public static Action<int>? clockUpdateMin;

    [Engine.Core.OnWorldReset]
    static void ResetStatics()
    {
        isAchievementComplete = null; completeAchievement = null; announceNewSong = null;
        restartStories = null; forgetCommentaries = null; moveCharacterToPreviousDoor = null;
        clockUpdateMin = null;
    }
}
