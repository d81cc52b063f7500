using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Video;

namespace Vantor;

/// <summary>
/// The thought bubble after a night in bed: appears after <see cref="waitTime"/> seconds and, from its animation,
/// plays the dream of the night (by the bed's scene count). Never shown before the first night.
/// </summary>
public class ThoughtsController : Component
{
    /// <summary>The bed's scene: its count is the number of nights (scene content).</summary>
    public string bedScene = "";
    /// <summary>The film player on a child object.</summary>
    public FilmPlayer? videoPlayer;
    /// <summary>The dreams, night by night; the last one repeats.</summary>
    public List<Film> dreams = new();
    /// <summary>Seconds before the bubble appears.</summary>
    public float waitTime = 8f;
    public float currentTime;
    public Animator? animator;
    /// <summary>A second sprite shown with the bubble's own.</summary>
    public SpriteRenderer? renderer;
    public bool hasStarted;

    SpriteRenderer? ownSprite;

    protected override void Start()
    {
        videoPlayer ??= GameObject.GetComponentInChildren<FilmPlayer>(includeInactive: true);
        animator ??= GetComponent<Animator>();
        ownSprite = GetComponent<SpriteRenderer>();
        if (videoPlayer != null) videoPlayer.GameObject.SetActive(false);
        if (ownSprite != null) ownSprite.Enabled = false;
        if (renderer != null) renderer.Enabled = false;
        if (animator != null) animator.Enabled = false;

        if (dreams == null || dreams.Count == 0)
        {
            Log.Error($"ThoughtsController on '{GameObject.Path}' has no dreams; the thought bubble stays hidden");
            Enabled = false;
            return;
        }
        if (GameManager.TryGetSceneCount(bedScene, out var nights))
            SetDream(dreams[Math.Clamp(nights, 0, dreams.Count - 1)]);
        else
        {
            SetDream(dreams[0]);
            Enabled = false;
        }
    }

    void SetDream(Film dream)
    {
        if (videoPlayer != null) videoPlayer.Film = dream;
    }

    protected override void Update()
    {
        currentTime += Time.DeltaTime;
        if (hasStarted || currentTime <= waitTime) return;
        if (ownSprite != null) ownSprite.Enabled = true;
        if (renderer != null) renderer.Enabled = true;
        if (animator != null) animator.Enabled = true;
        hasStarted = true;
    }

    /// <summary>Shows the film and plays the dream; called from the bubble's animation.</summary>
    public void Play()
    {
        if (videoPlayer == null) return;
        videoPlayer.GameObject.SetActive(true);
        videoPlayer.Play();
    }
}
