using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// The one rule by which content names a member of a component or record, for scene and template files and for
/// animation clips alike: a public field or a [SerializeField] field (not read-only, not [NonSerializedField]), else
/// a public property with a public setter (not one of <see cref="Component"/>'s own). The name is matched exactly,
/// then with its first letter in upper case, so content may write the member's name in lower camel case.
/// Lookups are cached per type and name; setters and getters are compiled once, so per-frame writes do not box.
/// </summary>
public static class MemberAccess
{
    static readonly Dictionary<(Type, string), MemberInfo?> members = new();
    static readonly Dictionary<(Type, string, Type), Delegate?> setters = new();
    static readonly Dictionary<(Type, string, Type), Delegate?> getters = new();

    /// <summary>The settable member that content means by a name, or null when there is none.</summary>
    public static MemberInfo? Find(Type owner, string name)
    {
        lock (members)
        {
            if (members.TryGetValue((owner, name), out var hit)) return hit;
            var found = FindExact(owner, name);
            if (found == null && name.Length > 0 && char.IsLower(name[0])) found = FindExact(owner, char.ToUpperInvariant(name[0]) + name[1..]);
            members[(owner, name)] = found;
            return found;
        }
    }

    static MemberInfo? FindExact(Type owner, string name)
    {
        const BindingFlags fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = owner; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, fields);
            if (f != null && !f.IsInitOnly && f.GetCustomAttribute<NonSerializedFieldAttribute>() == null && (f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() != null))
                return f;
        }
        var p = owner.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (p != null && p.CanWrite && p.SetMethod!.IsPublic && p.GetCustomAttribute<NonSerializedFieldAttribute>() == null && p.DeclaringType != typeof(Component))
            return p;
        return null;
    }

    /// <summary>The declared type of the member content means by a name, or null when there is none.</summary>
    public static Type? MemberType(Type owner, string name) => TypeOf(Find(owner, name));

    static Type? TypeOf(MemberInfo? m) => m switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => null,
    };

    /// <summary>Sets a member found by <see cref="Find"/> through reflection: for loading, not for every frame.</summary>
    public static void SetValue(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)member).SetValue(target, value);
    }

    /// <summary>A setter taking the owner as object; null when the member is missing or not of type <typeparamref name="T"/>.</summary>
    public static Action<object, T>? Setter<T>(Type owner, string name)
    {
        var key = (owner, name, typeof(T));
        lock (setters)
        {
            if (setters.TryGetValue(key, out var hit)) return (Action<object, T>?)hit;
            Action<object, T>? made = null;
            var m = Find(owner, name);
            var memberType = TypeOf(m);
            // Object setters carry assets loaded for the member's own type, so the cast cannot fail.
            if (memberType != null && (memberType.IsAssignableFrom(typeof(T)) || (typeof(T) == typeof(object) && !memberType.IsValueType)))
            {
                var target = Expression.Parameter(typeof(object), "target");
                var value = Expression.Parameter(typeof(T), "value");
                var access = Expression.MakeMemberAccess(Expression.Convert(target, owner), m!);
                Expression assigned = memberType == typeof(T) ? value : Expression.Convert(value, memberType);
                made = Expression.Lambda<Action<object, T>>(Expression.Assign(access, assigned), target, value).Compile();
            }
            setters[key] = made;
            return made;
        }
    }

    /// <summary>A getter taking the owner as object; null when the member is missing or not of type <typeparamref name="T"/>.</summary>
    public static Func<object, T>? Getter<T>(Type owner, string name)
    {
        var key = (owner, name, typeof(T));
        lock (getters)
        {
            if (getters.TryGetValue(key, out var hit)) return (Func<object, T>?)hit;
            Func<object, T>? made = null;
            var m = Find(owner, name);
            var memberType = m switch { FieldInfo f => f.FieldType, PropertyInfo p when p.CanRead => p.PropertyType, _ => null };
            if (memberType != null && typeof(T).IsAssignableFrom(memberType))
            {
                var target = Expression.Parameter(typeof(object), "target");
                Expression access = Expression.MakeMemberAccess(Expression.Convert(target, owner), m!);
                if (memberType != typeof(T)) access = Expression.Convert(access, typeof(T));
                made = Expression.Lambda<Func<object, T>>(access, target).Compile();
            }
            getters[key] = made;
            return made;
        }
    }
}
