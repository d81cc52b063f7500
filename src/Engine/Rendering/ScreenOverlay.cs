using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Keeps its object in front of the main camera, scaled with the camera's size, so that its children are laid
/// out in view units: the view is <see cref="ViewHeight"/> units high whatever the camera's zoom, centred on 0.
/// Fades, full-screen films and pop-ups sit under one.
/// </summary>
[ExecutionOrder(int.MaxValue)] // after every camera mover, so the overlay never lags a frame
public class ScreenOverlay : Component
{
    /// <summary>The height of the view in the overlay's own units.</summary>
    public const float ViewHeight = 10f;

    /// <inheritdoc/>
    protected override void OnEnable() => Follow();
    /// <inheritdoc/>
    protected override void LateUpdate() => Follow();

    /// <summary>Moves the object to the camera now.</summary>
    public void Follow()
    {
        var cam = Camera.Main;
        if (cam == null) { Transform.Position = Vector3.Zero; Transform.LocalScale = Vector3.One; return; }
        var p = cam.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, 0);
        float s = cam.OrthographicSize > 0 ? cam.ViewHalfHeight * 2f / ViewHeight : 1f;
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
