using System.Collections;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>A dirty spot on the plate: each touch of the sponge starts a fade, and the spot goes when it is clear.</summary>
public class DirtyDish : Component
{
    public const float k_Step = 0.1f, k_Interval = 0.08f;

    public SpriteRenderer? spriteRenderer;
    public Color tmpColor = Color.White;

    bool gone;

    protected override void Start()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (spriteRenderer != null) tmpColor = spriteRenderer.Color;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!gone) StartCoroutine(Fade());
    }

    IEnumerator Fade()
    {
        while (!gone)
        {
            tmpColor = new Color(tmpColor.R, tmpColor.G, tmpColor.B, MathF.Max(0f, tmpColor.A - k_Step));
            if (spriteRenderer != null) spriteRenderer.Color = tmpColor;
            // Float steps of a tenth leave a hair above zero; a spot that faint is gone.
            if (tmpColor.A <= 0.001f)
            {
                gone = true;
                GameObject.Destroy(GameObject);
                yield break;
            }
            yield return new WaitForSeconds(k_Interval);
        }
    }
}

/// <summary>The plate: when the last spot is wiped off, the kitchen comes back.</summary>
public class Dish : Component
{
    public const string k_ExitScene = "Kitchen";
    bool leaving;

    protected override void Update()
    {
        if (leaving || Transform.ChildCount > 0) return;
        leaving = true;
        SceneManager.LoadScene(k_ExitScene);
    }
}
