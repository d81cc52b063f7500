using Engine.Core;
using Engine.Input;

namespace Game.Tests.input;

/// <summary>The input test base; it also puts the input files back where the game finds them.</summary>
public abstract class ControlsFixture : TestSupport.InputTestBase
{
    public override void Dispose()
    {
        base.Dispose();
        Vantor.InputContent.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    }
}
