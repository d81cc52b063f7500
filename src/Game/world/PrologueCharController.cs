using Engine.Core;

namespace Vantor;

/// <summary>The prologue's stand-in character: the scripted sequences move it, so it does nothing of its own.</summary>
public class PrologueCharController : Component
{
    protected override void Start() { }

    protected override void Update() { }
}
