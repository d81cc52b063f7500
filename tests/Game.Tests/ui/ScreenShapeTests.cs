using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Vantor;

namespace Game.Tests;

/// <summary>Every shape of screen, from 4:3 to 21:9 and 4K: the character, the speech bubble and the menus stay on it.</summary>
[Collection("Engine")]
public class ScreenShapeTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void TheCharacterTheBubbleAndTheMenusAreInsideTheScreen(int width, int height)
    {
        try
        {
            using var p = Playthrough.Start("Kitchen");
            Screen.SetSize(width, height);
            Canvas.ScreenSize = new Vector2(width, height);
            Assert.True(p.WalkTo("Oven"));
            p.Step(30);
            var camera = Camera.Main!;
            // The room's framed width is always in view: a narrower screen sees more above and below instead.
            Assert.True(camera.ViewSize.X >= 2 * camera.OrthographicSize * Camera.FramedAspect - 1e-3f, $"view {camera.ViewSize}");

            foreach (var sprite in CharController.instance!.GameObject.GetComponentsInChildren<SpriteRenderer>())
            {
                if (!sprite.Enabled || !sprite.GameObject.ActiveInHierarchy) continue;
                var (min, max) = sprite.WorldBounds;
                Inside($"the character's {sprite.Name}", Rect.FromMinMax(camera.WorldToScreen(new Vector3(min.X, max.Y, 0)), camera.WorldToScreen(new Vector3(max.X, min.Y, 0))), width, height);
            }
            var bubble = KnotLine.FindBubble()!;
            Assert.True(bubble.dialogBox!.GameObject.ActiveInHierarchy, "no bubble up at the oven");
            Inside("the bubble", bubble.dialogBox.GetComponent<RectTransform>()!.ScreenRect, width, height);

            PauseMenu.Instance!.Show();
            PauseMenu.Instance.optionsButton!.Press();
            p.Step();
            foreach (var button in PauseMenu.Instance.GameObject.GetComponentsInChildren<Button>())
                Inside($"the pause menu's {button.Name}", button.GetComponent<RectTransform>()!.ScreenRect, width, height);
            Inside("the options", PauseMenu.Instance.optionsMenu!.GetComponent<RectTransform>()!.ScreenRect, width, height);
        }
        finally
        {
            Screen.SetSize(1280, 720);
            Canvas.ScreenSize = new Vector2(1280, 720);
        }
    }

    static void Inside(string what, Rect r, int width, int height) =>
        Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{what} at {r} leaves the {width} x {height} screen");
}
