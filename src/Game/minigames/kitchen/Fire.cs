using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>One burner's flame: the food in its area takes heat every physics step while the flame burns.</summary>
public class Fire : Component
{
    public Food? food;

    bool sizzling;

    /// <summary>Whether the pan is in this flame now.</summary>
    public bool FoodInside => sizzling;

    protected override void Start() => food ??= World.FindObjectOfType<Food>();

    // Heat comes with each step's contact, not from a count of entries: a flame put out and lit again between two steps
    // never sees the pan leave or come back.
    protected override void OnTriggerEnter2D(Collider2D other) => Heat();
    protected override void OnTriggerStay2D(Collider2D other) => Heat();

    void Heat()
    {
        if (food == null) return;
        food.currentBurn += Time.FixedDeltaTime;
        if (sizzling) return;
        sizzling = true;
        food.Sizzle(true);
    }

    protected override void OnTriggerExit2D(Collider2D other) => StopSizzle();

    // Put out with the pan on it: the contact's end is not told to a switched-off object.
    protected override void OnDisable() => StopSizzle();

    void StopSizzle()
    {
        if (!sizzling) return;
        sizzling = false;
        food?.Sizzle(false);
    }
}
