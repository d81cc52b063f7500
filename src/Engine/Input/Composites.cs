/*
 * Merges the readings of several part bindings into one InputValue, so that keys can act as a
 * stick or an axis. Create picks the subclass from the parsed name and parameters, adding what it
 * can't use to the problems list. BindingRuntime.Evaluate then passes Combine the strongest
 * reading for each role, zero where nothing is actuated, and runs the binding's processors on the
 * result.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>Turns several part bindings into one value (four keys into a vector, two into an axis).</summary>
internal abstract class Composite
{
    public abstract string Kind { get; }
    /// <summary>
    /// The order is a contract, since Combine reads its span by these positions.
    /// BindingRuntime.Evaluate has room for four roles at most.
    /// </summary>
    public abstract string[] PartNames { get; }
    public abstract InputValue Combine(ReadOnlySpan<float> parts);

    /// <summary>
    /// Ignores case and gives -1 for a name this composite lacks, so check the result before
    /// indexing with it.
    /// </summary>
    public int PartIndex(string name)
    {
        var names = PartNames;
        for (int i = 0; i < names.Length; i++) if (string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public static Composite? Create(NamedParameters p, List<string> problems)
    {
        switch (p.Name.ToLowerInvariant())
        {
            case "2dvector":
            case "vector2":
                p.CheckKnown(problems, "mode");
                var mode = p.GetString("mode", "DigitalNormalized");
                var m = mode.ToLowerInvariant() switch
                {
                    "digitalnormalized" or "0" => Vector2Composite.Mode.DigitalNormalized,
                    "digital" or "1" => Vector2Composite.Mode.Digital,
                    "analog" or "2" => Vector2Composite.Mode.Analog,
                    _ => (Vector2Composite.Mode?)null,
                };
                // A bad mode is reported but still yields a composite with the default mode; only
                // an unknown kind gives null.
                if (m == null) problems.Add($"2DVector: unknown mode \"{mode}\"");
                return new Vector2Composite(m ?? Vector2Composite.Mode.DigitalNormalized);
            case "1daxis":
            case "axis":
                p.CheckKnown(problems, "minValue", "maxValue", "whichSideWins");
                var side = p.GetFloat("whichSideWins", 0, problems);
                // The cast drops any fraction, so 1.9 counts as 1.
                return new AxisComposite(p.GetFloat("minValue", -1, problems), p.GetFloat("maxValue", 1, problems), (int)side);
            default:
                problems.Add($"unknown composite kind \"{p.Name}\"");
                return null;
        }
    }
}

/// <summary>"2DVector": up, down, left, right into a vector; digital modes treat each part as on or off.</summary>
internal sealed class Vector2Composite : Composite
{
    public enum Mode { DigitalNormalized, Digital, Analog }
    static readonly string[] names = { "up", "down", "left", "right" };
    readonly Mode mode;
    public Vector2Composite(Mode mode) => this.mode = mode;
    public override string Kind => "2DVector";
    public override string[] PartNames => names;

    public override InputValue Combine(ReadOnlySpan<float> p)
    {
        float up = p[0], down = p[1], left = p[2], right = p[3];
        if (mode != Mode.Analog)
        {
            up = up >= InputValue.DefaultPressPoint ? 1 : 0;
            down = down >= InputValue.DefaultPressPoint ? 1 : 0;
            left = left >= InputValue.DefaultPressPoint ? 1 : 0;
            right = right >= InputValue.DefaultPressPoint ? 1 : 0;
        }
        // Opposite parts cancel. Up and right together give (1, 1) in Digital and about (0.71,
        // 0.71) in DigitalNormalized.
        var v = new Vector2(right - left, up - down);
        // Normalizing a zero vector would give NaN, hence the test.
        if (mode == Mode.DigitalNormalized && v != Vector2.Zero) v = Vector2.Normalize(v);
        return InputValue.Vector(v);
    }
}

/// <summary>"1DAxis": negative and positive into one axis between minValue and maxValue.</summary>
internal sealed class AxisComposite : Composite
{
    static readonly string[] names = { "negative", "positive" };
    readonly float min, max;
    readonly int whichSideWins; // 0 neither (both held gives the middle), 1 positive, 2 negative
    public AxisComposite(float min, float max, int whichSideWins) { this.min = min; this.max = max; this.whichSideWins = whichSideWins; }
    public override string Kind => "1DAxis";
    public override string[] PartNames => names;

    public override InputValue Combine(ReadOnlySpan<float> p)
    {
        float neg = p[0], pos = p[1];
        // The midpoint is the rest value and each side scales its own half: with min 0 and max 1,
        // nothing held gives 0.5 and negative at 0.5 gives 0.25.
        float mid = (min + max) / 2;
        if (neg > 0 && pos > 0)
        {
            if (whichSideWins == 1) neg = 0;
            else if (whichSideWins == 2) pos = 0;
            else return InputValue.Float(mid);
        }
        if (neg > 0) return InputValue.Float(mid - (mid - min) * neg);
        return InputValue.Float(mid + (max - mid) * pos);
    }
}
