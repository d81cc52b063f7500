using Engine.Physics;

namespace Engine.Core;

// Contact callbacks. The physics step calls them after it has run, on every enabled component of both
// objects in a contact (and of the object with the body, when the collider sits on a child).
public abstract partial class Component
{
    /// <summary>Called once when another collider starts overlapping a trigger this object is part of.</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>Called each fixed step while a trigger overlap goes on.</summary>
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    /// <summary>Called once when a trigger overlap ends, also when one side was disabled or destroyed.</summary>
    protected virtual void OnTriggerExit2D(Collider2D other) { }
    /// <summary>Called once when a solid collider of this object starts touching another; the record is reused, copy what you keep.</summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    /// <summary>Called each fixed step while two solid colliders keep touching.</summary>
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    /// <summary>Called once when two solid colliders stop touching, also when one side was disabled or destroyed.</summary>
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    internal enum ContactCallback { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    internal void SendContact(ContactCallback kind, Collider2D other, Collision2D collision)
    {
        try
        {
            switch (kind)
            {
                case ContactCallback.TriggerEnter: OnTriggerEnter2D(other); break;
                case ContactCallback.TriggerStay: OnTriggerStay2D(other); break;
                case ContactCallback.TriggerExit: OnTriggerExit2D(other); break;
                case ContactCallback.CollisionEnter: OnCollisionEnter2D(collision); break;
                case ContactCallback.CollisionStay: OnCollisionStay2D(collision); break;
                case ContactCallback.CollisionExit: OnCollisionExit2D(collision); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name}.{kind} on '{gameObject?.Path}' failed: {e}");
        }
    }
}
