using Engine.Core;

namespace Engine.Platform;

static class PlatformReset
{
    // A fresh world reads the preference file again and forgets the host's quit handler.
    [OnWorldReset]
    static void ResetStatics()
    {
        Application.Reset();
        Preferences.Reset();
        Display.Reset();
    }
}
