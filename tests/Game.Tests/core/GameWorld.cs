using TestSupport;
using Vantor;

namespace Game.Tests;

static class GameWorld
{
    /// <summary>A headless world with the game's start-up managers, opened on a fixture scene.</summary>
    public static TestWorld Start(string firstScene = "Kitchen", string fixture = "rooms", string? userRoot = null) =>
        new(TestWorld.Fixture(fixture), firstScene, startupHooks: true, userRoot: userRoot, assemblies: typeof(GameManager).Assembly);
}
