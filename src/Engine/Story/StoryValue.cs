using System.Globalization;

namespace Engine.Story;

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>The kind of value a story variable or expression holds.</summary>
public enum StoryValueKind : byte { Null, Int, Float, Bool, String }
#pragma warning restore CS1591

/// <summary>A story value: an integer, a float, a boolean, a string, or nothing.</summary>
public readonly struct StoryValue : IEquatable<StoryValue>
{
    readonly double number;
    readonly string? text;

    /// <summary>What kind of value this is.</summary>
    public StoryValueKind Kind { get; }

    StoryValue(StoryValueKind kind, double number, string? text) { Kind = kind; this.number = number; this.text = text; }

    /// <summary>The empty value (a function that returns nothing).</summary>
    public static readonly StoryValue Null = default;

    /// <summary>An integer value.</summary>
    public static StoryValue FromInt(int v) => new(StoryValueKind.Int, v, null);
    /// <summary>A float value.</summary>
    public static StoryValue FromFloat(double v) => new(StoryValueKind.Float, v, null);
    /// <summary>A boolean value.</summary>
    public static StoryValue FromBool(bool v) => new(StoryValueKind.Bool, v ? 1 : 0, null);
    /// <summary>A string value.</summary>
    public static StoryValue FromString(string v) => new(StoryValueKind.String, 0, v ?? "");

    /// <summary>Converts an integer.</summary>
    public static implicit operator StoryValue(int v) => FromInt(v);
    /// <summary>Converts a float.</summary>
    public static implicit operator StoryValue(float v) => FromFloat(v);
    /// <summary>Converts a double.</summary>
    public static implicit operator StoryValue(double v) => FromFloat(v);
    /// <summary>Converts a boolean.</summary>
    public static implicit operator StoryValue(bool v) => FromBool(v);
    /// <summary>Converts a string.</summary>
    public static implicit operator StoryValue(string v) => FromString(v);

    /// <summary>True for integers, floats and booleans.</summary>
    public bool IsNumber => Kind is StoryValueKind.Int or StoryValueKind.Float or StoryValueKind.Bool;

    /// <summary>The value as an integer (floats truncate, booleans are 0 or 1, strings parse or give 0).</summary>
    public int AsInt() => Kind switch
    {
        StoryValueKind.Int or StoryValueKind.Bool => (int)number,
        StoryValueKind.Float => double.IsFinite(number) ? (int)Math.Clamp(Math.Truncate(number), int.MinValue, int.MaxValue) : 0,
        StoryValueKind.String => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0,
        _ => 0,
    };

    /// <summary>The value as a float.</summary>
    public double AsFloat() => Kind switch
    {
        StoryValueKind.String => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0,
        _ => number,
    };

    /// <summary>The value as a boolean: non-zero numbers and non-empty strings are true.</summary>
    public bool AsBool() => Kind switch
    {
        StoryValueKind.String => !string.IsNullOrEmpty(text),
        StoryValueKind.Null => false,
        _ => number != 0,
    };

    /// <summary>The value as it prints in story text.</summary>
    public override string ToString() => Kind switch
    {
        StoryValueKind.Int => ((int)number).ToString(CultureInfo.InvariantCulture),
        StoryValueKind.Float => FormatFloat(number),
        StoryValueKind.Bool => number != 0 ? "true" : "false",
        StoryValueKind.String => text ?? "",
        _ => "",
    };

    static string FormatFloat(double v) => v.ToString("0.#######", CultureInfo.InvariantCulture);

    /// <summary>Same kind and same content (1 and 1.0 differ).</summary>
    public bool Equals(StoryValue other) =>
        Kind == other.Kind && (Kind == StoryValueKind.String ? text == other.text : number.Equals(other.number));

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is StoryValue v && Equals(v);
    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Kind, number, text);
    /// <summary>Same kind and content.</summary>
    public static bool operator ==(StoryValue a, StoryValue b) => a.Equals(b);
    /// <summary>Different kind or content.</summary>
    public static bool operator !=(StoryValue a, StoryValue b) => !a.Equals(b);
}
