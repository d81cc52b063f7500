/*
 * Encodes story values as JSON and provides the checked readers used to load a compiled story.
 * There are two ways to report bad input: the Try methods return false and leave the message to
 * the caller, while the Json accessors throw FormatFault with the field's name. Whoever calls the
 * accessors must catch that exception, as CompiledStoryJson.Read does.
 */
using System.Text.Json;

namespace Engine.Story;

/// <summary>Story values in JSON: {"i":1}, {"f":1.5}, {"b":true}, {"s":"text"}, or null.</summary>
internal static class ValueJson
{
    /// <summary>
    /// The property name carries the type, because the number alone cannot: a float of 1 is written
    /// as {"f":1} and would otherwise read back as an integer.
    /// </summary>
    public static void Write(Utf8JsonWriter w, StoryValue v)
    {
        // Null is a bare JSON null, so it must be handled before the object is opened.
        if (v.Kind == StoryValueKind.Null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        switch (v.Kind)
        {
            case StoryValueKind.Int: w.WriteNumber("i", v.AsInt()); break;
            case StoryValueKind.Float: w.WritePropertyName("f"); WriteNumber(w, v.AsFloat()); break;
            case StoryValueKind.Bool: w.WriteBoolean("b", v.AsBool()); break;
            default: w.WriteString("s", v.ToString()); break;
        }
        w.WriteEndObject();
    }

    /// <summary>JSON has no infinities or NaN; those are written as the strings "Infinity", "-Infinity" and "NaN".</summary>
    public static void WriteNumber(Utf8JsonWriter w, double d)
    {
        // Utf8JsonWriter throws on a non-finite number, hence the test first.
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>Reads a number written by <see cref="WriteNumber"/>; a literal too large for a double reads as an infinity.</summary>
    public static bool TryReadNumber(JsonElement e, out double d)
    {
        d = 0;
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetDouble(out d)) return true;
            var raw = e.GetRawText();
            // The sign of the literal picks the infinity, so -1e999 becomes negative infinity.
            d = raw.StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
            return true;
        }
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "Infinity": d = double.PositiveInfinity; return true;
            case "-Infinity": d = double.NegativeInfinity; return true;
            case "NaN": d = double.NaN; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Takes the first property whose name and type both fit and skips the others. {"i":1.5} has no
    /// fitting property, so the result is false and v stays Null; an empty object ends the same
    /// way.
    /// </summary>
    public static bool TryRead(JsonElement e, out StoryValue v)
    {
        v = StoryValue.Null;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind != JsonValueKind.Object) return false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                // The number must fit 32 bits: {"i":3000000000} is refused, not wrapped or turned
                // into a float.
                case "i" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i): v = i; return true;
                case "f" when TryReadNumber(p.Value, out var f): v = f; return true;
                case "b" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False: v = p.Value.GetBoolean(); return true;
                case "s" when p.Value.ValueKind == JsonValueKind.String: v = p.Value.GetString()!; return true;
            }
        }
        return false;
    }
}

/// <summary>Thrown only inside the JSON readers, to unwind on the first malformed field.</summary>
internal sealed class FormatFault(string message) : Exception(message);

/// <summary>Small checked accessors for reading JSON that may be malformed.</summary>
internal static class Json
{
    /// <summary>
    /// A value of the wrong kind, including JSON null, is reported just like a missing one. The
    /// object test comes first because TryGetProperty throws on other kinds.
    /// </summary>
    public static JsonElement Get(JsonElement o, string name, JsonValueKind kind)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v) || v.ValueKind != kind)
            throw new FormatFault($"missing or malformed \"{name}\"");
        return v;
    }

    /// <summary>
    /// Reads a named integer without a range; a fraction such as 1.5 or a value beyond 32 bits
    /// throws.
    /// </summary>
    public static int Int(JsonElement o, string name)
    {
        var v = Get(o, name, JsonValueKind.Number);
        return v.TryGetInt32(out var i) ? i : throw new FormatFault($"\"{name}\" is not an integer");
    }

    /// <summary>
    /// Checks an element already in hand, such as an array item. Both bounds are inclusive, and a
    /// max below min rejects every value, which is how an index into an empty table fails.
    /// </summary>
    public static int Int(JsonElement v, string what, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i) || i < min || i > max)
            throw new FormatFault($"{what} out of range");
        return i;
    }

    /// <summary>
    /// GetString cannot give null here, as Get has already required a string.
    /// </summary>
    public static string Str(JsonElement o, string name) => Get(o, name, JsonValueKind.String).GetString()!;

    /// <summary>
    /// Does not go through Get, because true and false are two separate value kinds and Get
    /// compares with one.
    /// </summary>
    public static bool Bool(JsonElement o, string name)
    {
        if (o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return v.GetBoolean();
        throw new FormatFault($"missing or malformed \"{name}\"");
    }

    /// <summary>
    /// An empty array is accepted; a caller that needs entries must check the length.
    /// </summary>
    public static JsonElement Arr(JsonElement o, string name) => Get(o, name, JsonValueKind.Array);
}
