using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Video;

namespace Vantor;

/// <summary>
/// The smoke under the kitchen ceiling: it sinks while the food burns and rises three times as fast once the oven is
/// left, going when it is back above the ceiling. It outlives the oven scene to rise away in the kitchen. If it reaches
/// the floor the character dies of it: a cough, the game reset, the film, ACH_09, and the day starts over.
/// </summary>
public class Smoke : Component
{
    public const float k_FloorHeight = -0.33f, k_RiseFactor = 3f, k_FilmDelay = 6f, k_FadeInSeconds = 1f;
    public const string k_Achievement = "ACH_09", k_OvenCount = "oven";

    public bool isBurning, startedBurn, death;
    /// <summary>Units per physics step while sinking.</summary>
    public float speed = 1f;
    public Vector2 startPos;
    public AudioSource? audioSource;
    public FilmPlayer? videoPlayer;
    public const string k_DefaultDeathScene = "Prologue_00Level";
    public SceneAssetReference deathScene = new(k_DefaultDeathScene);
    /// <summary>The cloud's picture, kept where the view is so the smoke hangs the same in the kitchen as over the stove.</summary>
    public Transform? cloud;
    /// <summary>What is said once the film is over, before the day starts again; read before the reset takes the story.</summary>
    public EndingLines? lines;

    static Smoke? current;
    /// <summary>The one smoke, while there is one.</summary>
    public static Smoke? instance => Component.IsAlive(current) ? current : null;

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref current, this)) return;
        startPos = new Vector2(Transform.Position.X, Transform.Position.Y);
        GameManager.onNewGame += Remove;
        GameManager.onWillLoadGame += Remove;
    }

    protected override void OnDestroy()
    {
        if (current != this) return;
        current = null;
        GameManager.onNewGame -= Remove;
        GameManager.onWillLoadGame -= Remove;
        InputManager.ResumeActions(this);
    }

    // A new game or a loaded one has no smoke in it; the death's own reset goes on with its film.
    void Remove()
    {
        if (!death) GameObject.Destroy(GameObject);
    }

    /// <summary>The food has burned: the smoke starts sinking (once while it sinks) and its sound plays.</summary>
    public void StartBurn()
    {
        if (isBurning || death) return;
        isBurning = startedBurn = true;
        audioSource?.Play();
    }

    /// <summary>The oven was left in time: the smoke rises away.</summary>
    public void StopBurn()
    {
        if (death) return;
        isBurning = false;
    }

    public float Height => Transform.Position.Y;

    protected override void FixedUpdate()
    {
        if (!startedBurn || death) return;
        var p = Transform.Position;
        if (isBurning)
        {
            p.Y -= speed;
            Transform.Position = p;
            if (p.Y <= k_FloorHeight)
            {
                speed = 0f;
                death = true;
                StartCoroutine(DeathSequence());
            }
            return;
        }
        p.Y += k_RiseFactor * speed;
        Transform.Position = p;
        if (p.Y > startPos.Y) GameObject.Destroy(GameObject);
    }

    protected override void LateUpdate()
    {
        if (cloud == null || Camera.Main is not { } cam) return;
        var at = cam.Transform.Position;
        cloud.LocalPosition = new Vector3(at.X, at.Y, 0f);
    }

    IEnumerator DeathSequence()
    {
        InputManager.SuspendActions(this);
        EffectsManager.instance?.PlayEffect(EffectName.cough);
        yield return new WaitForSeconds(k_FilmDelay);
        audioSource?.Stop();
        MusicManager.instance?.StopMusic();
        if (Component.IsAlive(lines)) lines!.Read();
        GameManager.instance?.Reset();
        if (InkManager.instance != null) GameObject.Destroy(InkManager.instance.GameObject);
        if (videoPlayer != null && videoPlayer.Film != null)
        {
            videoPlayer.Play();
            yield return FilmWait.ForEnd(videoPlayer, $"Smoke on '{GameObject.Path}'");
        }
        else Log.Warning($"Smoke on '{GameObject.Path}' has no death film; the day starts over at once");
        ManagerLinks.CompleteAchievementOnce(k_Achievement);
        if (Component.IsAlive(lines))
        {
            // The film draws over the interface; its words show once it has gone, over the smoke it left.
            if (videoPlayer != null) { videoPlayer.Stop(); videoPlayer.Enabled = false; }
            yield return lines!.Play();
        }

        var scene = deathScene?.SceneName;
        InputManager.ResumeActions(this);
        EffectsManager.instance?.FadeToBlack(true, k_FadeInSeconds);
        if (string.IsNullOrEmpty(scene) || !SceneManager.SceneExists(scene))
        {
            // Stranded in the oven: the smoke clears and the way out opens again rather than leaving the player stuck.
            Log.Error($"Smoke on '{GameObject.Path}' starts the day over in '{scene}', which is not a scene; the oven stays");
            videoPlayer?.Stop();
            death = isBurning = false;
            GameObject.Destroy(GameObject);
            yield break;
        }
        SceneManager.LoadScene(scene);
        // Leaving the oven counts as a meal when the scene goes; a new game has cooked nothing.
        yield return null;
        GameManager.ForgetSceneCount(k_OvenCount);
        GameObject.Destroy(GameObject);
    }

    [OnWorldReset]
    static void ResetStatics() => current = null;
}
