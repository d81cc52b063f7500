using System.Numerics;
using Engine.Core;
using Engine.Hosts;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A fresh world with physics installed and no scene, plus builders for the small scenes the tests need.</summary>
public abstract class PhysicsScene : IDisposable
{
    // Beside the test assembly, not in the temp folder: nothing is left behind.
    static readonly string emptyContent = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "Fixtures", "empty")).FullName;

    protected PhysicsScene()
    {
        // An empty content folder: the boot finds no first scene, which is all these tests want.
        Boot.Start(new BootOptions { ContentRoot = emptyContent, RunStartupHooks = false, Seed = 1 });
        Log.Clear();
    }

    public virtual void Dispose() => World.Reset();

    /// <summary>Runs whole frames of exactly one fixed step each.</summary>
    protected static void Steps(int count)
    {
        for (int i = 0; i < count; i++) GameLoop.Frame(Time.FixedDeltaTime);
    }

    protected static GameObject At(string name, float x, float y, string tag = "Untagged")
    {
        var o = new GameObject(name) { Tag = tag };
        o.Transform.Position = new Vector3(x, y, 0);
        return o;
    }

    protected static BoxCollider2D Box(GameObject o, float w, float h, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(w, h);
        c.IsTrigger = trigger;
        return c;
    }

    protected static CircleCollider2D Ball(GameObject o, float radius, bool trigger = false)
    {
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    protected static Rigidbody2D Body(GameObject o, RigidbodyType2D type = RigidbodyType2D.Dynamic, float gravityScale = 1)
    {
        var rb = o.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        rb.GravityScale = gravityScale;
        return rb;
    }

    protected static Recorder Record(GameObject o) => o.AddComponent<Recorder>();
}

/// <summary>Writes down every contact callback it gets, as "kind other".</summary>
public sealed class Recorder : Component
{
    public readonly List<string> Calls = new();
    public int Stays;
    public Vector2 LastNormal;
    public Collision2D? LastCollision;

    public List<string> Without(string kind) => Calls.FindAll(c => !c.StartsWith(kind));

    protected override void OnTriggerEnter2D(Collider2D other) => Calls.Add("trigger enter " + other.Name);
    protected override void OnTriggerStay2D(Collider2D other) => Stays++;
    protected override void OnTriggerExit2D(Collider2D other) => Calls.Add("trigger exit " + other.Name);
    protected override void OnCollisionEnter2D(Collision2D c)
    {
        Calls.Add("collision enter " + c.GameObject.Name);
        LastCollision = c;
        if (c.ContactCount > 0) LastNormal = c.GetContact(0).Normal;
    }
    protected override void OnCollisionStay2D(Collision2D c) => Stays++;
    protected override void OnCollisionExit2D(Collision2D c) => Calls.Add("collision exit " + c.GameObject.Name);
}
