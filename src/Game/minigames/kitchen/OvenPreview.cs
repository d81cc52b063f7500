using System.Collections;
using System.Numerics;
using Engine.Core;

namespace Vantor;

/// <summary>
/// A developer aid for the preview scenes of the samples: opens the oven with the pan held over one lit burner, the food
/// already warm, and the smoke (if asked) part of the way down, so a screenshot of the real window shows the game mid-play.
/// </summary>
public class OvenPreview : Component
{
    public int burner = 1;
    /// <summary>Seconds of heat the food has had when the preview opens.</summary>
    public float heat = 5f;
    /// <summary>Puts the ceiling smoke at <see cref="smokeHeight"/> instead of where the scene has it.</summary>
    public bool placeSmoke;
    public float smokeHeight;
    /// <summary>Seconds after which the preview leaves the oven for the kitchen; 0 stays.</summary>
    public float leaveAfter;

    OvenManager? oven;

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        StartCoroutine(Open());
    }

    IEnumerator Open()
    {
        if (!SceneManager.SceneExists("Oven")) { Log.Error("OvenPreview: there is no oven scene"); yield break; }
        SceneManager.LoadScene("Oven");
        while (World.FindObjectOfType<OvenManager>() == null) yield return null;
        oven = World.FindObjectOfType<OvenManager>();
        var food = World.FindObjectOfType<Food>();
        var arm = World.FindObjectOfType<SpongeArm>();
        if (oven == null || food == null || arm == null) { Log.Error("OvenPreview: the oven scene has no stove, food or hand"); yield break; }
        food.currentBurn = heat;
        if (placeSmoke && Smoke.instance is { } smoke)
        {
            var p = smoke.Transform.Position;
            smoke.Transform.Position = new Vector3(p.X, smokeHeight, p.Z);
        }
        if (burner >= 0 && burner < oven.fires.Length && oven.fires[burner] is { } fire)
        {
            var at = fire.Transform.Position;
            arm.PlaceAt(new Vector2(at.X, at.Y + 1.2f));
        }
        if (leaveAfter <= 0f) yield break;
        yield return new WaitForSeconds(leaveAfter);
        oven.Leave();
    }

    // Keeps the chosen burner lit over the oven's own draws.
    protected override void LateUpdate()
    {
        if (Component.IsAlive(oven) && oven!.LitBurner != burner) oven.ChangeBurner(burner);
    }
}
