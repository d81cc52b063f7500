using Engine.Core;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public class SpriteFlipbookTests
{
    [Theory]
    [InlineData(1f, 2)]                      // one picture a second: two steps in two and a half seconds
    [InlineData(1e30f, -1)]                  // a rate no int can count
    [InlineData(float.PositiveInfinity, 0)]  // rates that cannot step stay on the first picture
    [InlineData(float.NaN, 0)]
    [InlineData(-5f, 0)]
    public void AnyRateLeavesAPictureOfTheListShown(float rate, int expected)
    {
        using var w = new TestWorld(firstScene: "");
        var frames = new[] { Texture.FromFile("a.png"), Texture.FromFile("b.png"), Texture.FromFile("c.png") };
        var o = new GameObject("Lamp");
        var sprite = o.AddComponent<SpriteRenderer>();
        var book = o.AddComponent<SpriteFlipbook>();
        book.Frames = frames;
        book.FramesPerSecond = rate;
        w.StepSeconds(2.5f);
        Assert.InRange(book.Frame, 0, frames.Length - 1);
        if (expected >= 0) Assert.Equal(expected, book.Frame);
        Assert.Same(frames[book.Frame], sprite.Texture);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
