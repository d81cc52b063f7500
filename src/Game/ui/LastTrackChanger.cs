using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>The closing switch of the wall of days: there only after the telephone ending; on the view's second pass it takes the closing path, once, to its end.</summary>
public class LastTrackChanger : Component
{
    public SplinePath? newTrack;
    /// <summary>The scene-count key without which this switch is not there.</summary>
    public string keyName = "ending_tele";
    public bool isTriggerOn;

    protected override void Start()
    {
        if (!GameManager.HasSceneCount(keyName ?? "")) GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isTriggerOn) { isTriggerOn = true; return; }
        var follower = other.Transform.Parent?.GameObject.GetComponent<PathFollower>();
        if (follower == null) return;
        if (newTrack == null) { Log.Error($"LastTrackChanger on '{GameObject.Path}' has no closing path"); return; }
        follower.Loop = false;
        follower.SetPath(newTrack, follower.Speed, 0f);
    }
}
