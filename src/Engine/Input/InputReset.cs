using Engine.Core;

namespace Engine.Input;

static class InputReset
{
    // A fresh world starts with no devices, no pointer state and no named axes.
    [OnWorldReset]
    static void ResetStatics()
    {
        InputSystem.Reset();
        TextInput.Reset();
    }
}
