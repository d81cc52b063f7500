using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Platform;

/// <summary>JSON text for plain records (classes of public fields, such as save records).</summary>
/// <remarks>
/// Writing: public fields, then public settable properties, base class first, each in declaration order;
/// indented UTF-8 text; null strings as "", null lists, arrays and dictionaries as empty ones, null nested
/// records as objects of their defaults; enumerations as integers; string-keyed dictionaries as objects.
/// Fields marked [NonSerialized] are left out.
/// Reading: members the text lacks keep the record's constructor defaults, unknown members are ignored,
/// and a malformed document is an error result, never an exception.
/// </remarks>
public static class JsonRecords
{
    // One options object: System.Text.Json caches each type's metadata in it, so a type is inspected once.
    static readonly JsonSerializerOptions options = CreateOptions();

    /// <summary>Writes the record as indented JSON; false with the reason in <paramref name="error"/> when it cannot be written.</summary>
    public static bool TrySerialize<T>(T record, out string json, out string error)
    {
        try
        {
            object? value = record ?? Defaults.Create(typeof(T));
            json = JsonSerializer.Serialize(value, typeof(T), options);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            json = "";
            error = $"Could not write {typeof(T).Name} as JSON: {e.Message}";
            return false;
        }
    }

    /// <summary>Reads a record from JSON; false with a message naming the problem and where it is when the text is not a valid record.</summary>
    public static bool TryDeserialize<T>(string json, [MaybeNullWhen(false)] out T record, out string error)
    {
        record = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = $"Could not read {typeof(T).Name}: the text is empty.";
            return false;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, options);
            if (value is null)
            {
                error = $"Could not read {typeof(T).Name}: the document is null.";
                return false;
            }
            record = value;
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = $"Could not read {typeof(T).Name}: {e.Message}";
            return false;
        }
    }

    static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            NewLine = "\n",
            // Save files hold Portuguese and Chinese text: keep it readable instead of \u-escaped.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            // A NaN play time must not make a save impossible.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { ShapeRecord } },
        };
        o.Converters.Add(new NullAsEmptyString());
        o.MakeReadOnly();
        return o;
    }

    static void ShapeRecord(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var order = Defaults.MemberOrder(info.Type);

        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var property = info.Properties[i];
            var member = property.AttributeProvider as MemberInfo;
            bool skip = member switch
            {
                PropertyInfo p => p.SetMethod is not { IsPublic: true },
                FieldInfo f => f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsInitOnly,
                _ => false,
            };
            if (skip)
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            if (member != null && order.TryGetValue(member.Name, out var index)) property.Order = index;

            if (property.Get is { } get && Defaults.CanStandIn(property.PropertyType))
            {
                var type = property.PropertyType;
                property.Get = owner => get(owner) ?? Defaults.Create(type);
            }
        }
    }

    /// <summary>Writes null strings as "", everywhere: members, list items and dictionary values.</summary>
    sealed class NullAsEmptyString : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => null,
                JsonTokenType.String => reader.GetString(),
                _ => throw new JsonException($"Expected a string, found {reader.TokenType}."),
            };

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");

        public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.GetString() ?? "";

        public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
            writer.WritePropertyName(value ?? "");
    }

    /// <summary>Per-type facts for the conventions above, worked out once per type.</summary>
    static class Defaults
    {
        static readonly ConcurrentDictionary<Type, Dictionary<string, int>> orders = new();
        static readonly ConcurrentDictionary<Type, Func<object>?> makers = new();

        /// <summary>Member name to position: base class first, fields before properties, declaration order within each.</summary>
        public static Dictionary<string, int> MemberOrder(Type type) => orders.GetOrAdd(type, static t =>
        {
            var chain = new List<Type>();
            for (var c = t; c != null && c != typeof(object); c = c.BaseType) chain.Insert(0, c);

            var result = new Dictionary<string, int>(StringComparer.Ordinal);
            const BindingFlags declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var level in chain)
            {
                // Metadata tokens follow declaration order; the order reflection returns members in is not promised.
                foreach (var f in level.GetFields(declared).OrderBy(f => f.MetadataToken)) result.TryAdd(f.Name, result.Count);
                foreach (var p in level.GetProperties(declared).OrderBy(p => p.MetadataToken)) result.TryAdd(p.Name, result.Count);
            }
            return result;
        });

        /// <summary>Whether a null of this type is written as an empty value instead of null.</summary>
        public static bool CanStandIn(Type type) => type != typeof(string) && Maker(type) != null;

        /// <summary>An empty collection or a record of defaults for the type, or null when there is none to make.</summary>
        public static object? Create(Type type) => Maker(type)?.Invoke();

        static Func<object>? Maker(Type type) => makers.GetOrAdd(type, FindMaker);

        static Func<object>? FindMaker(Type type)
        {
            if (type.IsArray)
            {
                var element = type.GetElementType()!;
                return () => Array.CreateInstance(element, 0);
            }
            if (type.IsValueType || type == typeof(string) || type == typeof(object) || typeof(Delegate).IsAssignableFrom(type))
                return null;
            if (typeof(IEnumerable).IsAssignableFrom(type))
            {
                // IList<T>, IReadOnlyList<T>, IDictionary<K, V> and friends get the usual concrete type.
                var concrete = type.IsInterface ? ConcreteFor(type) : type;
                return concrete != null && !concrete.IsAbstract && HasDefaultConstructor(concrete)
                    ? () => Activator.CreateInstance(concrete)!
                    : null;
            }
            if (!IsRecordLike(type) || !HasDefaultConstructor(type)) return null;
            // A record that holds itself, directly or further down, would have no end of defaults: keep its null.
            if (ReachesItself(type)) return null;
            return () => Activator.CreateInstance(type)!;
        }

        static bool ReachesItself(Type start)
        {
            var seen = new HashSet<Type>();
            var pending = new Stack<Type>(NestedRecordTypes(start));
            while (pending.TryPop(out var t))
            {
                if (t == start) return true;
                if (seen.Add(t)) foreach (var next in NestedRecordTypes(t)) pending.Push(next);
            }
            return false;
        }

        static IEnumerable<Type> NestedRecordTypes(Type type)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            return type.GetFields(flags).Where(f => !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false)).Select(f => f.FieldType)
                .Concat(type.GetProperties(flags).Where(p => p.SetMethod?.IsPublic == true).Select(p => p.PropertyType))
                .Where(IsRecordLike);
        }

        static bool IsRecordLike(Type t) =>
            t.IsClass && t != typeof(string) && t != typeof(object) && !t.IsArray && !t.IsAbstract
            && !typeof(IEnumerable).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t);

        static bool HasDefaultConstructor(Type t) => t.GetConstructor(Type.EmptyTypes) != null;

        static Type? ConcreteFor(Type face)
        {
            if (!face.IsGenericType) return typeof(List<object>).IsAssignableTo(face) ? typeof(List<object>) : null;
            var args = face.GetGenericArguments();
            Type? candidate = args.Length switch
            {
                1 => typeof(List<>).MakeGenericType(args),
                2 => typeof(Dictionary<,>).MakeGenericType(args),
                _ => null,
            };
            if (candidate != null && face.IsAssignableFrom(candidate)) return candidate;
            if (args.Length == 1 && face.IsAssignableFrom(typeof(HashSet<>).MakeGenericType(args))) return typeof(HashSet<>).MakeGenericType(args);
            return null;
        }
    }
}
