/*
 * Evaluates operators on StoryValue operands without touching story state. A failure comes back as
 * text in error next to a usable 0, so the caller reports it and the story can go on. Binary tries
 * logic, then missing values, text, floats and integers, and that order decides the kind of the
 * result. The Mix hashes likewise depend only on their arguments.
 */
namespace Engine.Story;

/// <summary>Arithmetic, comparison and logic on story values, shared by the compiler's constant folding and the runtime.</summary>
internal static class StoryMath
{
    public static StoryValue Binary(BinOp op, StoryValue a, StoryValue b, out string? error)
    {
        error = null;
        // Logic comes before the check for missing values, so Null is accepted here. Both operands
        // are already evaluated, so && skips no script code.
        if (op == BinOp.And) return a.AsBool() && b.AsBool();
        if (op == BinOp.Or) return a.AsBool() || b.AsBool();
        if (a.Kind == StoryValueKind.Null || b.Kind == StoryValueKind.Null)
        {
            error = "a value is missing (a function that returns nothing used in an expression?)";
            return 0;
        }
        // One text operand makes both text: "a" + 1 gives "a1".
        if (a.Kind == StoryValueKind.String || b.Kind == StoryValueKind.String || op is BinOp.Has or BinOp.HasNot)
        {
            string x = a.ToString(), y = b.ToString();
            switch (op)
            {
                case BinOp.Add: return x + y;
                case BinOp.Eq: return x == y;
                case BinOp.Ne: return x != y;
                case BinOp.Has: return x.Contains(y, StringComparison.Ordinal);
                case BinOp.HasNot: return !x.Contains(y, StringComparison.Ordinal);
                default: error = $"'{Symbol(op)}' can't be used on text"; return 0;
            }
        }
        // One float widens the other operand: 7 / 2.0 is 3.5, while 7 / 2 falls to the integers
        // and gives 3.
        if (a.Kind == StoryValueKind.Float || b.Kind == StoryValueKind.Float)
        {
            double x = a.AsFloat(), y = b.AsFloat();
            switch (op)
            {
                case BinOp.Add: return x + y;
                case BinOp.Sub: return x - y;
                case BinOp.Mul: return x * y;
                case BinOp.Div: if (y == 0) { error = "division by zero"; return 0.0; } return x / y;
                case BinOp.Mod: if (y == 0) { error = "division by zero"; return 0.0; } return x % y;
                // Equality is passed separately because two NaNs compare as 0 but are not ==.
                default: return Compare(op, x.CompareTo(y), x == y);
            }
        }
        int i = a.AsInt(), j = b.AsInt();
        unchecked
        {
            switch (op)
            {
                case BinOp.Add: return i + j;
                case BinOp.Sub: return i - j;
                case BinOp.Mul: return i * j;
                // Dividing int.MinValue by -1 throws even in unchecked code, so -1 is handled
                // apart; the negation wraps instead.
                case BinOp.Div: if (j == 0) { error = "division by zero"; return 0; } return j == -1 ? -i : i / j;
                case BinOp.Mod: if (j == 0) { error = "division by zero"; return 0; } return j == -1 ? 0 : i % j;
                default: return Compare(op, i.CompareTo(j), i == j);
            }
        }
    }

    /// <summary>
    /// The last arm serves Ge, so an operator Binary does not handle would be evaluated as &gt;=.
    /// </summary>
    static StoryValue Compare(BinOp op, int cmp, bool equal) => op switch
    {
        BinOp.Eq => equal, BinOp.Ne => !equal,
        BinOp.Lt => cmp < 0, BinOp.Gt => cmp > 0, BinOp.Le => cmp <= 0, _ => cmp >= 0,
    };

    public static StoryValue Unary(UnOp op, StoryValue v, out string? error)
    {
        error = null;
        if (op == UnOp.Not) return !v.AsBool();
        return v.Kind switch
        {
            StoryValueKind.Float => -v.AsFloat(),
            StoryValueKind.Int or StoryValueKind.Bool => unchecked(-v.AsInt()),
            _ => Fail(out error),
        };

        static StoryValue Fail(out string? e) { e = "'-' needs a number"; return 0; }
    }

    static string Symbol(BinOp op) => op switch
    {
        BinOp.Sub => "-", BinOp.Mul => "*", BinOp.Div => "/", BinOp.Mod => "%",
        BinOp.Lt => "<", BinOp.Gt => ">", BinOp.Le => "<=", BinOp.Ge => ">=", _ => op.ToString(),
    };

    /// <summary>A well-mixed 64-bit hash of a few integers (splitmix64), for seeded shuffles and RANDOM.</summary>
    public static ulong Mix(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    /// <summary>
    /// Nesting the hashes makes argument order count. Changing it would change the shuffles and
    /// draws of each seed.
    /// </summary>
    public static ulong Mix(long a, long b, long c = 0) => Mix(Mix(Mix((ulong)a) ^ (ulong)b) ^ (ulong)c);
}
