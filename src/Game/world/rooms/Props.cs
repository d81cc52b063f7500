using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Vantor;

/// <summary>Widens the view as the character walks right: size 5 at x 0, 10.5 at x 100.</summary>
public class CameraManager : Component
{
    public const float MinSize = 5f, MaxSize = 10.5f;

    public GameObject? character;
    Camera? followCamera;

    protected override void Start()
    {
        followCamera = GetComponent<Camera>();
        if (character == null) character = CharController.instance?.GameObject;
    }

    protected override void Update()
    {
        if (followCamera == null || !GameObject.IsAlive(character)) return;
        followCamera.OrthographicSize = SizeAt(character!.Transform.Position.X);
    }

    /// <summary>The view size for the character's x, kept between the room's narrowest and widest view.</summary>
    public static float SizeAt(float x) => Math.Clamp(x / 100f * 5.5f + 5f, MinSize, MaxSize);
}

/// <summary>Bobs its object up and down for ever.</summary>
public class BobObject : Component
{
    public float bobHeight = 0.05f;
    /// <summary>Seconds per half cycle.</summary>
    public float bobSpeed = 1f;

    Tween? up, down;

    protected override void Start() => StartCoroutine(Bob());

    IEnumerator Bob()
    {
        var rise = new Vector3(0, bobHeight, 0);
        // Kept and restarted: a bob that runs all game allocates nothing after its first round.
        up = Transform.MoveBy(rise, bobSpeed).SetEase(Ease.OutQuad).Pause();
        down = Transform.MoveBy(-rise, bobSpeed).SetEase(Ease.InQuad).Pause();
        var wait = new WaitForSeconds(bobSpeed);
        while (true)
        {
            up.Restart();
            yield return wait;
            down.Restart();
            yield return wait;
        }
    }

    protected override void OnDestroy() { up?.Kill(); down?.Kill(); }
}

/// <summary>Turns its object about the view axis, a little each physics step.</summary>
public class RotateObject : Component
{
    /// <summary>Degrees per physics step.</summary>
    public float rotateSpeed = 0.1f;

    protected override void FixedUpdate() => Transform.Rotation += rotateSpeed;
}

/// <summary>Switches the animator off when its state is left, so a finished pose stays as it is.</summary>
public class DisableAnimatorOnBehaviourExited : StateBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) => animator.Enabled = false;
}
