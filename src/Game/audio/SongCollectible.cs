/*
 * Removes itself at scene start if this scene's song is already collected, otherwise waits for a
 * trigger contact to report one song to the game state, while MusicManager supplies the cover.
 */
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>A song to find, one per scene, showing the cover of the next song; walking into it collects it.</summary>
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

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (taken) return;
        var gm = GameManager.instance;
        if (gm == null) { Log.Warning($"SongCollectible '{GameObject.Path}': no game state to collect into"); return; }
        // Set only once a game state exists, so a contact without one leaves the song collectible;
        // afterwards further contacts cannot count it twice.
        taken = true;
        gm.CollectSong();
        GameObject.Destroy(GameObject);
    }

    public void SetCollectibleCover(Texture? cover)
    {
        if (renderer != null) renderer.Texture = cover;
    }
}
