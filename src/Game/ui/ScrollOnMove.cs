using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// Lets the arrow keys and the pad's directions scroll a list whose entries take no selection (the achievements):
/// a move up or down on this object's control scrolls the list by a share of its view.
/// </summary>
public class ScrollOnMove : Component, IMoveHandler
{
    public ScrollRect? scrollRect;
    /// <summary>How much of the view one move scrolls.</summary>
    public float viewShare = 0.5f;

    public void OnMove(MoveDirection direction)
    {
        if (scrollRect == null || direction is not (MoveDirection.Up or MoveDirection.Down)) return;
        float step = scrollRect.ViewportRect.Height * viewShare;
        var at = scrollRect.Offset;
        scrollRect.SetOffset(new System.Numerics.Vector2(at.X, at.Y + (direction == MoveDirection.Down ? step : -step)));
    }
}
