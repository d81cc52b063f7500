namespace Engine.Story;

/// <summary>The operations of compiled story code.</summary>
internal enum Op : byte
{
    Text, Newline, Glue, Tag,
    PushInt, PushFloat, PushBool, PushStr, PushNull,
    GetGlobal, SetGlobal, GetTemp, SetTemp,
    VisitCount, TurnsSince,
    Binary, Unary, Builtin,
    Output, Pop, Dup,
    Jump, JumpIfFalse,
    Visit, Params,
    Call, Return, CallSub, RetSub,
    BeginString, EndString,
    Choice, Sequence,
    Stop, Done, End,
    BeginTag, EndTag,
    DeclareTemp, RefGlobal, RefTemp,
}

internal enum BinOp : byte { Add, Sub, Mul, Div, Mod, Eq, Ne, Lt, Gt, Le, Ge, And, Or, Has, HasNot }
internal enum UnOp : byte { Neg, Not }
internal enum Builtin : byte { Random, SeedRandom, Turns, ChoiceCount, Int, Float, Floor, Ceiling, Min, Max, Pow, Abs }
internal enum SeqKind : byte { Stopping, Cycle, Shuffle, Once, ShuffleOnce, ShuffleStopping }

/// <summary>What an operation's arguments are, for the JSON form.</summary>
internal enum ArgShape : byte { None, A, AB, S, F }

/// <summary>One compiled instruction; which fields matter depends on the operation.</summary>
internal readonly record struct Instruction(Op Op, int A = 0, int B = 0, string? S = null, double F = 0)
{
    public static ArgShape Shape(Op op) => op switch
    {
        Op.Text or Op.Tag or Op.PushStr or Op.GetTemp or Op.SetTemp or Op.Params or Op.DeclareTemp or Op.RefTemp => ArgShape.S,
        Op.PushFloat => ArgShape.F,
        Op.Builtin or Op.Call => ArgShape.AB,
        Op.PushInt or Op.PushBool or Op.GetGlobal or Op.SetGlobal or Op.VisitCount or Op.TurnsSince
            or Op.Binary or Op.Unary or Op.Jump or Op.JumpIfFalse or Op.Visit or Op.CallSub
            or Op.Choice or Op.Sequence or Op.RefGlobal => ArgShape.A,
        _ => ArgShape.None,
    };

    static readonly Dictionary<string, Op> byName = Enum.GetValues<Op>().ToDictionary(o => NameOf(o));
    public static string NameOf(Op op) => op.ToString().ToLowerInvariant();
    public static bool TryParseOp(string name, out Op op) => byName.TryGetValue(name, out op);
}

/// <summary>A choice point: where choosing it goes and how it is offered.</summary>
internal sealed record ChoiceInfo(int Target, int Counter, bool Sticky, bool Fallback, int Conditions);

/// <summary>An alternative: its kind, its visit counter, where each branch starts and where it ends.</summary>
internal sealed record SequenceInfo(SeqKind Kind, int Counter, int[] Branches, int End);

/// <summary>A global variable as declared: its name and initial value.</summary>
internal sealed record GlobalInfo(string Name, StoryValue Initial);

/// <summary>A named place a game may jump to: a knot or a knot's stitch.</summary>
internal sealed record PathInfo(string Path, int Address, int ParamCount, bool IsFunction);
