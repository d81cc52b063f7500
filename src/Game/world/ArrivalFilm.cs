using System.Collections;
using Engine.Core;
using Engine.Video;

namespace Vantor;

/// <summary>
/// A film that plays over a scene as it opens (the guests arriving), with the character held and input off; when it
/// ends, or is given up, the film goes and the player walks on.
/// </summary>
public class ArrivalFilm : Component
{
    public FilmPlayer? videoPlayer;
    public CharController? character;
    /// <summary>What is said at the door once the film has shown the guests arriving.</summary>
    public EndingLines? lines;

    /// <summary>True while the film holds the scene.</summary>
    public bool IsPlaying { get; private set; }

    protected override void Start()
    {
        character ??= CharController.instance;
        StartCoroutine(Play());
    }

    IEnumerator Play()
    {
        if (videoPlayer == null || videoPlayer.Film == null)
        {
            Log.Warning($"Arrival film '{GameObject.Path}' has no film; the walk starts at once");
            InputManager.EnableDefaultActions();
            yield break;
        }
        IsPlaying = true;
        InputManager.SuspendActions(this);
        character?.StopMoving();
        if (character != null) character.Enabled = false;
        videoPlayer.IsLooping = false;
        videoPlayer.Play();
        yield return FilmWait.ForEnd(videoPlayer, $"Arrival film '{GameObject.Path}'");
        if (Component.IsAlive(videoPlayer))
        {
            videoPlayer.Stop();
            videoPlayer.Enabled = false;
        }
        if (Component.IsAlive(character)) character!.Enabled = true;
        if (Component.IsAlive(lines)) yield return lines!.Play();
        InputManager.ResumeActions(this);
        // The door that led here left input off for the film; the walk after it is the player's.
        InputManager.EnableDefaultActions();
        IsPlaying = false;
    }
}
