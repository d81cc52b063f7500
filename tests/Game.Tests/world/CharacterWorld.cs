using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using TestSupport;
using Vantor;

namespace Game.Tests.world;

/// <summary>
/// A headless world with the start-up managers, simulated keys and pad, and the character template placed at
/// the origin. Frames last one physics step (1/50 s), so a step of the test is a step of the physics.
/// </summary>
sealed class CharacterWorld : IDisposable
{
    public readonly TestWorld W;
    public readonly SimulatedKeyboard Keys;
    public readonly SimulatedGamepad Pad;
    public CharController Char = null!;
    public HeadController Head = null!;

    public CharacterWorld(string scene = "sandbox", bool placeCharacter = true, BodyParts? outfit = null)
    {
        W = new TestWorld(TestWorld.RepoContent, scene, startupHooks: true, assemblies: typeof(CharController).Assembly);
        W.Host.FrameTime = 1f / 50f;
        Keys = new SimulatedKeyboard();
        Pad = new SimulatedGamepad();
        W.Step();
        if (outfit != null) GameManager.instance!.SetBodyParts(outfit);
        if (placeCharacter) Place();
    }

    public void Place(Vector2 at = default)
    {
        var go = GameObject.Instantiate("Character")!;
        go.Transform.Position = new Vector3(at, 0);
        W.Step();
        Char = CharController.instance!;
        Head = HeadController.instance!;
    }

    /// <summary>The medium body, whose head floats 4.5 units above the feet.</summary>
    public static BodyParts MediumBody => new(HairType.none, BodyType.medium, HeadType.brain);

    public Vector2 CharPosition => Char.GetPosition();
    public Vector2 HeadPosition => Head.headBody!.Position;
    public Animator BodyAnimator => Char.GetComponent<Animator>()!;

    public void Step(int frames = 1) => W.Step(frames);

    /// <summary>Warnings and errors logged so far.</summary>
    public static string[] Problems() => Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToArray();

    public void Dispose() => W.Dispose();
}
