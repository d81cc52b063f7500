/*
 * Pins down the JSON text that JsonRecords writes and what it accepts back. Small record types
 * supply one member of each supported shape, and the Write and Read helpers fail the test with the
 * serializer's own error text if a conversion does not succeed. Tests either compare the exact
 * text, including order and indentation, or send a record through Write and then Read. Malformed
 * input goes to TryDeserialize directly, since there the error is the result under test.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>
/// Values are written as integers, so reordering these names changes the expected JSON.
/// </summary>
public enum Kind { First, Second, Third }

public class Inner
{
    public int count = 3;
    public string label = "inner";
}

/// <summary>
/// The order of the members and their defaults are mirrored in SampleWithNulls; a change here needs
/// the same change there.
/// </summary>
public class Sample
{
    public float number = 1.5f;
    public string? text;
    public List<string>? names;
    public int[]? values;
    /// <summary>
    /// A non-zero default shows that constructor values are used: zero would look the same as an
    /// unset field.
    /// </summary>
    public Kind kind = Kind.Third;
    public Inner? inner;
    public Dictionary<string, bool>? flags;
    public List<Inner> items = new();
    public string Title { get; set; } = "t";
    /// <summary>
    /// With no setter it could not be read back, so it must not be written either.
    /// </summary>
    public int Computed => 42;
    [NonSerialized] public int scratch = 9;
}

public class Derived : Sample
{
    public string extra = "x";
}

/// <summary>
/// Contains its own type, so replacing a null next with a default Chain would never end.
/// </summary>
public class Chain
{
    public int depth;
    public Chain? next;
}

[Collection("Engine")]
public class JsonRecordsTests
{
    /// <summary>
    /// Null members appear as "", [], {} or, for inner, a record with its constructor defaults. A
    /// raw string takes its line breaks from the source, so this text must keep plain \n endings to
    /// match the output.
    /// </summary>
    const string SampleWithNulls = """
        {
          "number": 1.5,
          "text": "",
          "names": [],
          "values": [],
          "kind": 2,
          "inner": {
            "count": 3,
            "label": "inner"
          },
          "flags": {},
          "items": [],
          "Title": "t"
        }
        """;

    static string Write<T>(T record)
    {
        Assert.True(JsonRecords.TrySerialize(record, out var json, out var error), error);
        return json;
    }

    static T Read<T>(string json)
    {
        Assert.True(JsonRecords.TryDeserialize<T>(json, out var record, out var error), error);
        return record;
    }

    [Fact]
    public void Nulls_are_written_as_empty_values_in_declaration_order()
    {
        Assert.Equal(SampleWithNulls, Write(new Sample()));
    }

    [Fact]
    public void A_null_root_is_written_as_its_defaults()
    {
        // With no object to inspect, the type argument alone tells the serializer which defaults
        // to write.
        Assert.Equal(SampleWithNulls, Write<Sample?>(null));
    }

    [Fact]
    public void Filled_members_round_trip_with_enums_as_integers_and_dictionaries_as_objects()
    {
        // 0.1f has no exact binary form and so tests float formatting, and the null inside names
        // must come back as "".
        var sample = new Sample
        {
            number = 0.1f,
            text = "ção 中文 <&>",
            names = ["a", null!, "c"],
            values = [3, 1, 2],
            kind = Kind.Second,
            inner = new Inner { count = 7, label = "seven" },
            flags = new() { ["door_open"] = true, ["met"] = false },
            items = [new Inner { count = 1 }],
            Title = "new",
        };
        var json = Write(sample);

        Assert.Contains("\"kind\": 1,", json);
        Assert.Contains("\"flags\": {\n    \"door_open\": true,\n    \"met\": false\n  }", json);
        Assert.Contains("\"ção 中文 <&>\"", json); // readable text, not \u escapes
        Assert.Contains("\"names\": [\n    \"a\",\n    \"\",\n    \"c\"\n  ]", json);

        var back = Read<Sample>(json);
        Assert.Equal(0.1f, back.number);
        Assert.Equal(sample.text, back.text);
        Assert.Equal(["a", "", "c"], back.names!);
        Assert.Equal([3, 1, 2], back.values!);
        Assert.Equal(Kind.Second, back.kind);
        Assert.Equal((7, "seven"), (back.inner!.count, back.inner.label));
        Assert.Equal(sample.flags, back.flags);
        Assert.Equal(1, Assert.Single(back.items).count);
        Assert.Equal("new", back.Title);
    }

    [Fact]
    public void Absent_members_keep_constructor_defaults_and_unknown_ones_are_ignored()
    {
        // The unknown member holds a nested object and stands before "kind", so reading kind
        // correctly proves that the whole nested value was skipped.
        var back = Read<Sample>("""{ "text": "given", "unknown": { "deep": [1, 2] }, "kind": 0, "alsoUnknown": null }""");

        Assert.Equal("given", back.text);
        Assert.Equal(Kind.First, back.kind);
        Assert.Equal(1.5f, back.number);
        Assert.Equal("t", back.Title);
        // Null filling belongs to writing: a member absent from the JSON stays null after reading.
        Assert.Null(back.names);
        Assert.Null(back.inner);
        Assert.Empty(back.items);
        Assert.Equal(9, back.scratch);
    }

    [Fact]
    public void Base_members_come_first_and_unsettable_or_non_serialized_members_are_left_out()
    {
        var json = Write(new Derived());
        // Positions in the text must rise from number (first in the base) through Title (last in
        // the base) to extra (derived).
        Assert.True(json.IndexOf("\"number\"") < json.IndexOf("\"Title\"") && json.IndexOf("\"Title\"") < json.IndexOf("\"extra\""), json);
        Assert.DoesNotContain("Computed", json);
        Assert.DoesNotContain("scratch", json);
    }

    [Fact]
    public void A_self_nesting_record_keeps_its_null_instead_of_expanding_forever()
    {
        // Unlike Sample.inner, which is expanded when null, this member stays null because its
        // type is already being written.
        Assert.Equal("{\n  \"depth\": 0,\n  \"next\": null\n}", Write(new Chain()));
        var back = Read<Chain>(Write(new Chain { depth = 1, next = new Chain { depth = 2 } }));
        Assert.Equal(2, back.next!.depth);
    }

    /// <summary>
    /// A value of the wrong type is reported by its JSON path, such as $.number, and a wrong root
    /// by the record's name. The bare document null is valid JSON but is still refused, so success
    /// never yields a null Sample here.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("null", "null")]
    [InlineData("{ \"number\": ", "number")]
    [InlineData("{ \"number\": \"fast\" }", "$.number")]
    [InlineData("{ \"names\": { } }", "$.names")]
    [InlineData("[1]", "Sample")]
    public void Malformed_documents_give_an_error_naming_the_problem(string json, string expectedInMessage)
    {
        Assert.False(JsonRecords.TryDeserialize<Sample>(json, out var record, out var error));
        Assert.Null(record);
        Assert.Contains(expectedInMessage, error);
        Assert.StartsWith("Could not read Sample", error);
    }

    [Fact]
    public void Non_finite_floats_still_serialise()
    {
        var back = Read<Sample>(Write(new Sample { number = float.NaN }));
        // NaN does not equal itself under ==, so it is tested with IsNaN.
        Assert.True(float.IsNaN(back.number));
    }
}
