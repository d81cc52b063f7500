using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>A song to find, one per scene, showing the cover of the next song; walking into it, or touching it with
/// any drawn part of the character, collects it.</summary>
public class SongCollectible : Component
{
    public SpriteRenderer? renderer;
    bool taken;

    protected override void Awake() => renderer ??= GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        // Collected songs are matched by scene name, so the active scene's name decides whether
        // this one stays.
        if (gm.devMode || gm.GetCollectedSongs().Contains(SceneManager.ActiveSceneName)) GameObject.Destroy(GameObject);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Collect();

    // The record is taken where the player sees the character touch it: the head over it counts as much as the feet
    // in its area.
    protected override void FixedUpdate()
    {
        if (taken || renderer == null || !renderer.IsActiveAndEnabled || renderer.Picture == null) return;
        var c = CharController.instance;
        if (!Component.IsAlive(c)) return;
        var (lo, hi) = renderer.WorldBounds;
        if (ViewLimits.Touches(c!, lo, hi)) Collect();
    }

    void Collect()
    {
        if (taken) return;
        var gm = GameManager.instance;
        if (gm == null) { Log.Warning($"SongCollectible '{GameObject.Path}': no game state to collect into"); return; }
        taken = true;
        gm.CollectSong();
        GameObject.Destroy(GameObject);
    }

    public void SetCollectibleCover(Texture? cover)
    {
        if (renderer != null) renderer.Texture = cover;
    }
}
