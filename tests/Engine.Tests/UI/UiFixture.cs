using System.Numerics;
using Engine.Core;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

/// <summary>Builds small interfaces in code on a fresh headless world with the repository's fonts.</summary>
static class Ui
{
    public static TestWorld World() => new();

    public static Canvas Canvas(string name = "Canvas")
    {
        var go = new GameObject(name);
        return go.AddComponent<Canvas>();
    }

    /// <summary>A child with a rect: fixed size at an anchor point unless stretched.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax; rt.Pivot = pivot; rt.AnchoredPosition = position; rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A fixed-size rect whose top-left corner sits at a point of its parent.</summary>
    public static RectTransform At(Component parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(x, y), new(w, h));

    public static T With<T>(this RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();

    public static (EventSystem, SimulatedUIInput) Events()
    {
        var go = new GameObject("EventSystem");
        var es = go.AddComponent<EventSystem>();
        var module = go.AddComponent<UIInputModule>();
        var input = new SimulatedUIInput();
        module.Input = input;
        return (es, input);
    }
}
