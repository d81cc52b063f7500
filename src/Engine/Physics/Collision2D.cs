using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>One point where two colliders touch.</summary>
public readonly struct ContactPoint2D
{
    /// <summary>Makes a contact point.</summary>
    public ContactPoint2D(Vector2 point, Vector2 normal) { this.Point = point; this.Normal = normal; }
    /// <summary>Where the colliders touch, in the world.</summary>
    public readonly Vector2 Point;
    /// <summary>Unit normal pointing from the other collider towards the one receiving the callback.</summary>
    public readonly Vector2 Normal;
}

/// <summary>
/// What a collision callback is told: the other collider and its body, and where they touch.
/// One record per side of a touching pair is kept and refilled, so copy what must outlive the callback.
/// </summary>
public sealed class Collision2D
{
    internal ContactPoint2D contact0, contact1;

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;
    /// <summary>The other collider's body, or null when it has none.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>This side's body, or null when it has none.</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;
    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;
    /// <summary>Velocity of the other body relative to this one at the moment of the callback.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
    /// <summary>How many touching points there are (0 on exit, else 1 or 2).</summary>
    public int ContactCount { get; internal set; }

    /// <summary>A touching point by index; a zero point when out of range.</summary>
    public ContactPoint2D GetContact(int index) => index == 0 && ContactCount > 0 ? contact0 : index == 1 && ContactCount > 1 ? contact1 : default;

    /// <summary>Whether the other collider's object has the given tag.</summary>
    public bool CompareTag(string tag) => Collider.GameObject.CompareTag(tag);
}
