using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>One burner's flame: the food in its area takes heat every physics step while the flame burns.</summary>
public class Fire : Component
{
    public Food? food;
    /// <summary>The flame's picture, shown while it burns.</summary>
    public SpriteRenderer? flame;
    /// <summary>Whether the burner is lit; a dark burner's area stays in place and simply gives no heat.</summary>
    public bool lit;

    bool sizzling;

    /// <summary>Whether the pan is in this flame now.</summary>
    public bool FoodInside => sizzling;

    protected override void Awake()
    {
        flame ??= GetComponent<SpriteRenderer>();
        if (flame != null) flame.Enabled = lit;
    }

    protected override void Start() => food ??= World.FindObjectOfType<Food>();

    /// <summary>Lights or puts out the burner. Its area is never switched off: making and dropping physics shapes every second would allocate.</summary>
    public void SetLit(bool on)
    {
        lit = on;
        if (flame != null) flame.Enabled = on;
        if (!on) StopSizzle();
    }

    // Heat comes with each step's contact while lit, not from a count of entries, so a burner lit under a pan held
    // still cooks at once.
    protected override void OnTriggerEnter2D(Collider2D other) => Heat();
    protected override void OnTriggerStay2D(Collider2D other) => Heat();

    void Heat()
    {
        if (!lit || food == null) return;
        food.currentBurn += Time.FixedDeltaTime;
        if (sizzling) return;
        sizzling = true;
        food.Sizzle(true);
    }

    protected override void OnTriggerExit2D(Collider2D other) => StopSizzle();

    // Switched off with the pan on it: the contact's end is not told to a switched-off object.
    protected override void OnDisable() => StopSizzle();

    void StopSizzle()
    {
        if (!sizzling) return;
        sizzling = false;
        food?.Sizzle(false);
    }
}
