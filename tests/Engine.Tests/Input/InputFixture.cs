using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>The input test base plus helpers for building small action sets and recording their phases.</summary>
public abstract class InputFixture : TestSupport.InputTestBase
{
    protected static InputActionAsset Load(string json)
    {
        var asset = InputActionAsset.FromJson(json, "test.json");
        Assert.True(asset.ErrorCount == 0, string.Join("\n", Log.Entries));
        return asset;
    }

    /// <summary>One map "M" with the given actions and bindings (JSON array bodies).</summary>
    protected static InputActionAsset OneMap(string actions, string bindings) =>
        Load($$"""{ "name": "T", "maps": [ { "name": "M", "actions": [ {{actions}} ], "bindings": [ {{bindings}} ] } ] }""");

    /// <summary>Records every notification of an action as "Phase:Interaction".</summary>
    protected static List<string> Record(InputAction action)
    {
        var log = new List<string>();
        void Add(InputAction.CallbackContext c) => log.Add(c.Phase + (c.Interaction != null ? ":" + c.Interaction.Name : ""));
        action.Started += Add;
        action.Performed += Add;
        action.Canceled += Add;
        return log;
    }
}
