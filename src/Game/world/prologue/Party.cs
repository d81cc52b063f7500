using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The farewell banner on the landing: the first time the character walks under it, it drops into place in jerks,
/// swinging between two pictures; from then on it hangs there.
/// </summary>
public class Party : Component
{
    /// <summary>Two falling pictures, then the landed one.</summary>
    public List<Texture> sprites = [];
    public SpriteRenderer? renderer;
    /// <summary>Local height of the landed banner.</summary>
    public float groundHeight;
    /// <summary>How far it drops each step.</summary>
    public float speed = 0.25f;
    /// <summary>Seconds between steps.</summary>
    public float stepSeconds = 0.25f;
    /// <summary>The scene count that means the banner has come down before.</summary>
    public string sceneKey = "prologue_00level";

    /// <summary>True once the drop has started (or the banner was already down).</summary>
    public bool HasDropped { get; private set; }

    protected override void Start()
    {
        renderer ??= GetComponent<SpriteRenderer>();
        if (sprites.Count < 3) Log.Warning($"Party banner '{GameObject.Path}' has {sprites.Count} of its 3 pictures");
        if (!(speed > 0f)) { Log.Warning($"Party banner '{GameObject.Path}' drops by {speed}; using 0.25"); speed = 0.25f; }
        if (GameManager.HasSceneCount(sceneKey)) { Land(); return; }
        if (renderer != null) renderer.Enabled = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // One drop: walking under it again leaves it hanging.
        if (HasDropped) return;
        HasDropped = true;
        StartCoroutine(Drop());
    }

    IEnumerator Drop()
    {
        EffectsManager.instance?.PlayEffect(EffectName.party);
        if (renderer != null) renderer.Enabled = true;
        int frame = 0;
        while (Transform.LocalPosition.Y > groundHeight)
        {
            Show(frame);
            frame = 1 - frame;
            yield return new WaitForSeconds(stepSeconds);
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Max(groundHeight, p.Y - speed), p.Z);
        }
        Land();
    }

    void Land()
    {
        HasDropped = true;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, groundHeight, p.Z);
        if (renderer != null) renderer.Enabled = true;
        Show(2);
    }

    void Show(int index)
    {
        if (renderer != null && index < sprites.Count) renderer.Texture = sprites[index];
    }
}
