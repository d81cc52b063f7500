using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Input;

/// <summary>A control or action value of any shape, packed so reading it never boxes.</summary>
internal readonly struct InputValue : IEquatable<InputValue>
{
    public const float DefaultPressPoint = 0.5f;
    public const float DefaultReleasePoint = DefaultPressPoint * 0.75f;

    public readonly Vector4 Raw;
    public readonly ControlKind Kind;

    public InputValue(Vector4 raw, ControlKind kind) { Raw = raw; Kind = kind; }

    public static InputValue Float(float v) => new(new Vector4(v, 0, 0, 0), ControlKind.Axis);
    public static InputValue Vector(Vector2 v) => new(new Vector4(v, 0, 0), ControlKind.Vector2);

    public float Magnitude => Kind switch
    {
        ControlKind.Button or ControlKind.Axis => MathF.Abs(Raw.X),
        ControlKind.Vector2 => new Vector2(Raw.X, Raw.Y).Length(),
        ControlKind.Vector3 => new Vector3(Raw.X, Raw.Y, Raw.Z).Length(),
        // A rotation counts as actuated when it is not the identity.
        _ => Raw == Vector4.Zero || Raw == Vector4.UnitW ? 0f : 1f,
    };

    public float AsFloat() => Kind is ControlKind.Button or ControlKind.Axis ? Raw.X : Magnitude;
    public Vector2 AsVector2() => new(Raw.X, Raw.Y);

    /// <summary>Reads as float, double, int, bool, Vector2, Vector3 or Quaternion; default for any other type.</summary>
    public T As<T>() where T : struct
    {
        // Each branch folds away per T when jitted, so nothing boxes.
        if (typeof(T) == typeof(float)) { float f = AsFloat(); return Unsafe.As<float, T>(ref f); }
        if (typeof(T) == typeof(double)) { double d = AsFloat(); return Unsafe.As<double, T>(ref d); }
        if (typeof(T) == typeof(int)) { int i = (int)MathF.Round(AsFloat()); return Unsafe.As<int, T>(ref i); }
        if (typeof(T) == typeof(bool)) { bool b = Magnitude >= DefaultPressPoint; return Unsafe.As<bool, T>(ref b); }
        if (typeof(T) == typeof(Vector2)) { var v = AsVector2(); return Unsafe.As<Vector2, T>(ref v); }
        if (typeof(T) == typeof(Vector3)) { var v = new Vector3(Raw.X, Raw.Y, Raw.Z); return Unsafe.As<Vector3, T>(ref v); }
        if (typeof(T) == typeof(Quaternion))
        {
            var q = Kind == ControlKind.Quaternion ? new Quaternion(Raw.X, Raw.Y, Raw.Z, Raw.W) : Quaternion.Identity;
            return Unsafe.As<Quaternion, T>(ref q);
        }
        return default;
    }

    public bool Equals(InputValue other) => Raw == other.Raw;
    public override bool Equals(object? obj) => obj is InputValue v && Equals(v);
    public override int GetHashCode() => Raw.GetHashCode();
}
