using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>An icon on the wall of days: lights up green, swells and rings when the view passes, if its scene was left often enough.</summary>
public class SceneIcon : Component
{
    const float GrowSeconds = 0.6f;
    const float ShrinkSeconds = 0.8f;
    const float GrownScale = 1.5f;

    /// <summary>The scene-count key (a lower-cased scene name).</summary>
    public string sceneName = "";
    public int minCount = 1;
    public SpriteRenderer? renderer;
    public bool hasSeen;

    protected override void Awake() => renderer ??= GetComponent<SpriteRenderer>();

    /// <summary>Whether the game state counts the scene often enough.</summary>
    public bool IsEarned => GameManager.TryGetSceneCount(sceneName ?? "", out var n) && n >= minCount;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (hasSeen || !IsEarned) return;
        hasSeen = true;
        StartCoroutine(LightUp());
    }

    IEnumerator LightUp()
    {
        if (renderer != null) renderer.Color = new Color(0f, 1f, 0f, 1f);
        Transform.ScaleTo(GrownScale, GrowSeconds).SetEase(Ease.OutQuad);
        GetComponent<AudioSource>()?.Play();
        yield return new WaitForSeconds(GrowSeconds);
        Transform.ScaleTo(Vector3.One, ShrinkSeconds).SetEase(Ease.InQuad);
    }
}
