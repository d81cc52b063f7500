using System.Collections;
using Engine.Audio;
using Engine.Core;

namespace Vantor;

/// <summary>
/// The stove close up: once a second one of the four burners lights at random (or none), and the pan of food on the
/// hand cooks over whichever is lit. Leaving lets a sinking smoke rise away in the kitchen; once the smoke has
/// reached the floor there is no leaving.
/// </summary>
public class OvenManager : MinigameBase
{
    public const string k_ExitScene = "Kitchen";

    public GameObject?[] fires = Array.Empty<GameObject?>();
    public float fireSpeed = 1f;
    /// <summary>The burners' hiss, paused while every burner is dark.</summary>
    public AudioSource? audioSource;
    public Smoke? ceilingSmoke;
    /// <summary>The on-screen back button, taken away while there is no way back.</summary>
    public GameObject? backButton;

    /// <summary>The burner lit now, or -1 while all are dark.</summary>
    public int LitBurner { get; private set; } = -1;

    Fire?[] burners = Array.Empty<Fire?>();
    bool leaving;

    protected override void Start()
    {
        base.Start();
        audioSource ??= GetComponent<AudioSource>();
        // A smoke still rising from an earlier meal is the one smoke; this scene's own copy gave way to it.
        ceilingSmoke = Smoke.instance ?? ceilingSmoke;
        FindBurners();
        if (fires.Length == 0) Log.Warning($"OvenManager on '{GameObject.Path}' has no burners; nothing will cook");
        StartCoroutine(BurnerCycle());
    }

    IEnumerator BurnerCycle()
    {
        var wait = new WaitForSeconds(fireSpeed > 0.05f ? fireSpeed : 1f);
        while (true)
        {
            ChangeBurner(RandomSource.Range(0, fires.Length + 1));
            yield return wait;
        }
    }

    /// <summary>Puts every flame out and lights burner <paramref name="draw"/>; a draw past the last burner leaves them all dark.</summary>
    public void ChangeBurner(int draw)
    {
        if (burners.Length != fires.Length) FindBurners();
        bool any = draw >= 0 && draw < burners.Length && burners[draw] != null;
        for (int i = 0; i < burners.Length; i++)
            if (burners[i] is { } b && b.lit != (i == draw)) b.SetLit(i == draw);
        if (!any)
        {
            LitBurner = -1;
            audioSource?.Pause();
            return;
        }
        if (audioSource != null && !audioSource.IsPlaying)
        {
            if (audioSource.IsPaused) audioSource.UnPause();
            else audioSource.Play();
        }
        LitBurner = draw;
    }

    void FindBurners()
    {
        burners = new Fire?[fires.Length];
        for (int i = 0; i < fires.Length; i++)
        {
            burners[i] = fires[i]?.GetComponent<Fire>();
            if (burners[i] == null) Log.Warning($"OvenManager on '{GameObject.Path}': burner {i} has no flame");
        }
    }

    /// <summary>True once the smoke has reached the floor: the way out is shut so leaving and dying never race.</summary>
    public bool ExitBlocked => Component.IsAlive(ceilingSmoke) && ceilingSmoke!.death;

    protected override void Update()
    {
        if (backButton != null && backButton.ActiveSelf == ExitBlocked) backButton.SetActive(!ExitBlocked);
        if (leaving || ExitBlocked) return;
        if (ExitPressedAtOnce()) Leave();
    }

    /// <summary>Back to the kitchen: smoke in the air rises away there, smoke never started goes at once.</summary>
    public void Leave()
    {
        if (leaving || ExitBlocked) return;
        if (!CanLeaveFor(k_ExitScene)) return;
        leaving = true;
        if (Component.IsAlive(ceilingSmoke))
        {
            // A smoke still in the air (sinking now, or rising from an earlier meal) goes up; one never seen just goes.
            if (ceilingSmoke!.startedBurn) ceilingSmoke.StopBurn();
            else GameObject.Destroy(ceilingSmoke.GameObject);
        }
        SceneManager.LoadScene(k_ExitScene);
    }
}
