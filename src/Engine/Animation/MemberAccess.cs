using System.Linq.Expressions;
using System.Reflection;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Reaches a component's field or property by name through delegates compiled once per type and member,
/// so clips and tweens can drive values (a sprite's picture, tint, mirroring) without naming the component's
/// code and without boxing on every write.
/// </summary>
public static class MemberAccess
{
    static readonly Dictionary<(Type, string), MemberInfo?> members = new();
    static readonly Dictionary<(Type, string, Type), Delegate?> setters = new();
    static readonly Dictionary<(Type, string, Type), Delegate?> getters = new();

    /// <summary>The declared type of a settable instance field or property, or null when there is none of that name.</summary>
    public static Type? MemberType(Type owner, string name) => Find(owner, name) switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => null,
    };

    /// <summary>A setter taking the owner as object; null when the member is missing or not of type <typeparamref name="T"/>.</summary>
    public static Action<object, T>? Setter<T>(Type owner, string name)
    {
        var key = (owner, name, typeof(T));
        lock (setters)
        {
            if (setters.TryGetValue(key, out var hit)) return (Action<object, T>?)hit;
            Action<object, T>? made = null;
            var m = Find(owner, name);
            var memberType = m switch { FieldInfo f => f.FieldType, PropertyInfo p => p.PropertyType, _ => null };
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

    static MemberInfo? Find(Type owner, string name)
    {
        lock (members)
        {
            if (members.TryGetValue((owner, name), out var hit)) return hit;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            MemberInfo? found = null;
            for (var t = owner; t != null && found == null; t = t.BaseType)
            {
                var f = t.GetField(name, flags | BindingFlags.DeclaredOnly);
                if (f != null && !f.IsInitOnly) { found = f; break; }
                var p = t.GetProperty(name, flags | BindingFlags.DeclaredOnly);
                if (p != null && p.CanWrite) found = p;
            }
            members[(owner, name)] = found;
            return found;
        }
    }
}

/// <summary>The sprite renderer's members that animation drives, reached by name so the renderer can change underneath.</summary>
public static class SpriteBinding
{
    /// <summary>The component type name clips use for sprites.</summary>
    public const string TypeName = "SpriteRenderer";
    /// <summary>The picture member.</summary>
    public const string Texture = "texture";
    /// <summary>The tint and alpha member.</summary>
    public const string Color = "color";
    /// <summary>The horizontal mirroring member.</summary>
    public const string FlipX = "flipX";
}

/// <summary>Anything with a settable colour that colour and alpha tweens can drive (sprites, interface images).</summary>
public interface IColorTarget
{
    /// <summary>The current tint and alpha.</summary>
    Color Color { get; set; }
}

/// <summary>Adapts a component with a colour member (by default the sprite renderer's <c>color</c>) to <see cref="IColorTarget"/>.</summary>
public sealed class ComponentColor : IColorTarget
{
    readonly Func<object, Color> get;
    readonly Action<object, Color> set;

    ComponentColor(Component owner, Func<object, Color> get, Action<object, Color> set) { Owner = owner; this.get = get; this.set = set; }

    /// <summary>The component whose colour this is.</summary>
    public Component Owner { get; }

    /// <inheritdoc/>
    public Color Color { get => get(Owner); set => set(Owner, value); }

    /// <summary>A colour target over a component's colour member, or null (logged) when it has none.</summary>
    public static ComponentColor? For(Component component, string member = SpriteBinding.Color)
    {
        var type = component.GetType();
        var g = MemberAccess.Getter<Color>(type, member);
        var s = MemberAccess.Setter<Color>(type, member);
        if (g == null || s == null)
        {
            Log.Error($"{type.Name} on '{component.GameObject.Path}' has no colour member '{member}' to tween");
            return null;
        }
        return new ComponentColor(component, g, s);
    }
}
