using System.Collections;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Vantor;

/// <summary>The telephone ending: a phone ringing in a far room, then the answer, then a quiet morning.</summary>
public class TelefoneEnding : Component
{
    public const string k_NextScene = "QuartoIntro";
    /// <summary>Where the ending goes when the morning's scene cannot be loaded, so the player is never left on the picture.</summary>
    public const string k_FallbackScene = "TitleScreen";

    public Texture?[] frames = new Texture?[2];
    public SpriteRenderer? image;
    /// <summary>The ringing, heard over the first picture.</summary>
    public AudioSource? ring;
    /// <summary>The receiver picked up, as the second picture comes.</summary>
    public AudioSource? answer;
    /// <summary>What the one who answers says, and the keeper back, over the second picture.</summary>
    public EndingLines? lines;

    protected override void Start()
    {
        image ??= GetComponent<SpriteRenderer>();
        StartCoroutine(Play());
    }

    IEnumerator Play()
    {
        if (image == null) Log.Warning($"TelefoneEnding on '{GameObject.Path}' has no picture; only the sounds play");
        SetAlpha(0f);
        if (image != null && frames.Length > 0) image.Texture = frames[0];
        ring?.Play();
        yield return new WaitForSeconds(1f);
        if (image != null) yield return image.FadeTo(1f, 2f);
        yield return new WaitForSeconds(4f);
        SetAlpha(1f);
        ring?.Stop();
        answer?.Play();
        if (image != null) yield return image.FadeTo(0f, 2f);
        SetAlpha(0f);
        if (image != null && frames.Length > 1) image.Texture = frames[1];
        if (image != null) yield return image.FadeTo(1f, 2f);
        if (Component.IsAlive(lines)) yield return lines!.Play();
        yield return new WaitForSeconds(1f);
        if (SceneManager.SceneExists(k_NextScene)) SceneManager.LoadScene(k_NextScene);
        else
        {
            Log.Error($"TelefoneEnding: scene '{k_NextScene}' is missing; going to '{k_FallbackScene}'");
            SceneManager.LoadScene(k_FallbackScene);
        }
    }

    void SetAlpha(float a)
    {
        if (image == null) return;
        var c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, a);
    }
}
