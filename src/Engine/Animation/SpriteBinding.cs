using Engine.Core;

namespace Engine.Animation;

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
