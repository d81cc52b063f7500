using Engine.Audio;
using TestSupport;
using Vantor;

namespace Game.Tests;

static class AudioWorld
{
    /// <summary>The game's own content (mixer, effects, templates) with every start-up manager, on the sandbox scene.</summary>
    public static TestWorld Start(string? userRoot = null) =>
        new(TestWorld.RepoContent, "sandbox", startupHooks: true, userRoot: userRoot, assemblies: typeof(AudioManager).Assembly);

    public static AudioClip Tone(float seconds)
    {
        var data = new float[(int)(seconds * 22050)];
        Array.Fill(data, 0.25f);
        return AudioClip.Create("tone", data, 1, 22050);
    }
}
