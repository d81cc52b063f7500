using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>
/// A switch on the wall of days: if its ending was reached, the passing view takes the side path, and when it
/// comes by again at the side path's end it rejoins the main path at <see cref="normalizedTime"/>.
/// </summary>
public class TrackChanger : Component
{
    const float WaitSeconds = 1f;

    public SplinePath? newTrack;
    public float newSpeed = 1f;
    /// <summary>Where to rejoin the main path: 0 its start, 1 its end.</summary>
    public float normalizedTime;
    /// <summary>The scene-count key of the ending.</summary>
    public string keyName = "";
    public SplinePath? previousTrack;
    public float previousSpeed;
    public int triggerCount;
    public bool isWaiting;

    protected override void OnTriggerEnter2D(Collider2D other) => StartCoroutine(Switch(other));

    IEnumerator Switch(Collider2D other)
    {
        if (isWaiting) yield break;
        var follower = other.Transform.Parent?.GameObject.GetComponent<PathFollower>();
        if (follower == null) yield break;
        bool reached = GameManager.HasSceneCount(keyName ?? "");
        if (reached && triggerCount == 0)
        {
            if (newTrack == null) { Log.Error($"TrackChanger on '{GameObject.Path}' has no side path"); yield break; }
            previousTrack = follower.Path;
            previousSpeed = follower.Speed;
            follower.SetPath(newTrack, newSpeed, 0f);
            triggerCount = 1;
            isWaiting = true;
        }
        else if (reached && triggerCount == 1)
        {
            follower.SetPath(previousTrack, previousSpeed, normalizedTime);
            triggerCount = 0;
        }
        yield return new WaitForSeconds(WaitSeconds);
        isWaiting = false;
    }
}
