using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>The solver's side of <see cref="Collider2D"/>: its fixtures and the body they sit on.</summary>
public abstract partial class Collider2D
{
    internal readonly List<Fixture> fixtures = new(1);
    internal Body? body;
    internal Body? ownBody;

    bool ShapesContain(Vector2 point)
    {
        var p = new AVec(point.X, point.Y);
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].Body != null && fixtures[i].TestPoint(ref p)) return true;
        return false;
    }
}
