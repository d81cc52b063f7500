using Engine.Core;

namespace Vantor;

/// <summary>Marks an object that exists only in a demo build: this is the full game, so it goes.</summary>
public class EnableOnDemo : Component
{
    protected override void Awake() => GameObject.SetActive(false);
}

/// <summary>Marks an object that exists only in the full game; this is the full game, so it stays.</summary>
public class DisableOnDemo : Component
{
}
