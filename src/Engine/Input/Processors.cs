using System.Numerics;

namespace Engine.Input;

/// <summary>Changes a binding's value on its way to the action (dead zones, inversion, scaling).</summary>
public abstract class InputProcessor
{
    /// <summary>The name used in descriptions, e.g. "AxisDeadzone".</summary>
    public abstract string Name { get; }

    internal abstract InputValue Process(InputValue value);

    /// <summary>Builds a processor from its description entry; null (with problems noted) for an unknown name.</summary>
    internal static InputProcessor? Create(NamedParameters p, List<string> problems)
    {
        switch (p.Name.ToLowerInvariant())
        {
            case "axisdeadzone":
                p.CheckKnown(problems, "min", "max");
                return new AxisDeadzoneProcessor(p.GetFloat("min", AxisDeadzoneProcessor.DefaultMin, problems), p.GetFloat("max", AxisDeadzoneProcessor.DefaultMax, problems));
            case "stickdeadzone":
                p.CheckKnown(problems, "min", "max");
                return new StickDeadzoneProcessor(p.GetFloat("min", AxisDeadzoneProcessor.DefaultMin, problems), p.GetFloat("max", AxisDeadzoneProcessor.DefaultMax, problems));
            case "invert":
                p.CheckKnown(problems);
                return new InvertProcessor();
            case "scale":
                p.CheckKnown(problems, "factor");
                return new ScaleProcessor(p.GetFloat("factor", 1f, problems));
            default:
                problems.Add($"unknown processor \"{p.Name}\"");
                return null;
        }
    }
}

/// <summary>
/// Zeroes small axis values and saturates large ones: below min gives 0, above max gives ±1,
/// in between rescales to 0..1 keeping the sign. Vectors are treated per component.
/// </summary>
public sealed class AxisDeadzoneProcessor : InputProcessor
{
    /// <summary>Default lower bound.</summary>
    public const float DefaultMin = 0.125f;
    /// <summary>Default upper bound.</summary>
    public const float DefaultMax = 0.925f;

    /// <summary>Creates the processor with the given bounds.</summary>
    public AxisDeadzoneProcessor(float min = DefaultMin, float max = DefaultMax) { Min = min; Max = max; }

    /// <summary>Values at or below this give 0.</summary>
    public float Min { get; }
    /// <summary>Values at or above this give ±1.</summary>
    public float Max { get; }
    /// <inheritdoc/>
    public override string Name => "AxisDeadzone";

    /// <summary>Applies the dead zone to one value.</summary>
    public float Apply(float v)
    {
        float a = MathF.Abs(v);
        if (a <= Min) return 0;
        if (a >= Max) return MathF.Sign(v);
        return MathF.Sign(v) * (a - Min) / (Max - Min);
    }

    internal override InputValue Process(InputValue value)
    {
        var r = value.Raw;
        return new InputValue(new Vector4(Apply(r.X), Apply(r.Y), Apply(r.Z), r.W), value.Kind);
    }
}

/// <summary>The dead zone on a vector's length, keeping its direction.</summary>
public sealed class StickDeadzoneProcessor : InputProcessor
{
    readonly AxisDeadzoneProcessor axis;
    /// <summary>Creates the processor with the given bounds.</summary>
    public StickDeadzoneProcessor(float min = AxisDeadzoneProcessor.DefaultMin, float max = AxisDeadzoneProcessor.DefaultMax) => axis = new(min, max);
    /// <inheritdoc/>
    public override string Name => "StickDeadzone";

    internal override InputValue Process(InputValue value)
    {
        var v = value.AsVector2();
        float len = v.Length();
        if (len == 0) return value;
        return new InputValue(new Vector4(v * (axis.Apply(len) / len), 0, 0), value.Kind);
    }
}

/// <summary>Negates the value.</summary>
public sealed class InvertProcessor : InputProcessor
{
    /// <inheritdoc/>
    public override string Name => "Invert";
    internal override InputValue Process(InputValue value) => new(-value.Raw, value.Kind);
}

/// <summary>Multiplies the value by a factor.</summary>
public sealed class ScaleProcessor : InputProcessor
{
    /// <summary>Creates the processor.</summary>
    public ScaleProcessor(float factor) => Factor = factor;
    /// <summary>The factor.</summary>
    public float Factor { get; }
    /// <inheritdoc/>
    public override string Name => "Scale";
    internal override InputValue Process(InputValue value) => new(value.Raw * Factor, value.Kind);
}
