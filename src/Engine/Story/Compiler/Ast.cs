namespace Engine.Story;

// The parsed form of a script, before name resolution and code generation.

internal abstract record Node(int Line, int Col);

// ----- expressions -----
internal abstract record Expr(int Line, int Col) : Node(Line, Col);
internal sealed record LiteralExpr(StoryValue Value, int Line, int Col) : Expr(Line, Col);
internal sealed record NameExpr(string Name, int Line, int Col) : Expr(Line, Col);
internal sealed record DivertTargetExpr(string Path, int Line, int Col) : Expr(Line, Col);
internal sealed record BinaryExpr(BinOp Op, Expr Left, Expr Right, int Line, int Col) : Expr(Line, Col);
internal sealed record UnaryExpr(UnOp Op, Expr Operand, int Line, int Col) : Expr(Line, Col);
/// <summary>A string with logic inside it, built when it is evaluated.</summary>
internal sealed record StringExpr(List<Node> Parts, int Line, int Col) : Expr(Line, Col);
internal sealed record CallExpr(string Name, List<Expr> Args, int Line, int Col) : Expr(Line, Col);

// ----- inline content (one line of mixed text and logic) -----
internal sealed record TextNode(string Text, int Line, int Col) : Node(Line, Col);
internal sealed record GlueNode(int Line, int Col) : Node(Line, Col);
/// <summary>A tag; its content is text and logic, evaluated when the line runs.</summary>
internal sealed record TagNode(List<Node> Content, int Line, int Col) : Node(Line, Col);
internal sealed record OutputNode(Expr Value, int Line, int Col) : Node(Line, Col);
internal sealed record InlineCondNode(Expr Condition, List<Node> Then, List<Node>? Else, int Line, int Col) : Node(Line, Col);
internal sealed record SequenceNode(SeqKind Kind, List<List<Node>> Branches, int Line, int Col) : Node(Line, Col);
/// <summary>A divert; Target is "END", "DONE" or a path.</summary>
internal sealed record DivertNode(string Target, List<Expr> Args, int Line, int Col) : Node(Line, Col);

/// <summary>A multi-line conditional or alternative inside a line of content.</summary>
internal sealed record BlockNode(Stmt Block, int Line, int Col) : Node(Line, Col);

// ----- statements (whole lines and blocks) -----
internal abstract record Stmt(int Line, int Col) : Node(Line, Col);
/// <summary>A line of content; a newline follows unless it ends in a divert or is only tags.</summary>
internal sealed record LineStmt(List<Node> Content, int Line, int Col) : Stmt(Line, Col);
internal sealed record TempStmt(string Name, Expr Value, int Line, int Col) : Stmt(Line, Col);
/// <summary>An assignment; Op is null for plain "=", else the arithmetic of "+=", "-=", "++", "--".</summary>
internal sealed record AssignStmt(string Name, BinOp? Op, Expr Value, int Line, int Col) : Stmt(Line, Col);
internal sealed record ReturnStmt(Expr? Value, int Line, int Col) : Stmt(Line, Col);
internal sealed record ExprStmt(Expr Value, int Line, int Col) : Stmt(Line, Col);
/// <summary>A multi-line condition: branches tried in order; a null condition is "else". With a subject, branch conditions are values compared to it.</summary>
internal sealed record BlockCondStmt(Expr? Subject, List<(Expr? Cond, List<Stmt> Body)> Branches, int Line, int Col) : Stmt(Line, Col);
internal sealed record BlockSeqStmt(SeqKind Kind, List<List<Stmt>> Branches, int Line, int Col) : Stmt(Line, Col);

/// <summary>A choice line. Start shows in both the choice and the output, ChoiceOnly in the choice, Inner in the output.</summary>
internal sealed record ChoiceStmt(int Depth, bool Sticky, string? Label, List<Expr> Conditions, List<Node> Start,
    List<Node> ChoiceOnly, List<Node> Inner, DivertNode? Divert, bool Fallback, int Line, int Col) : Stmt(Line, Col);
internal sealed record GatherStmt(int Depth, string? Label, List<Node> Content, int Line, int Col) : Stmt(Line, Col);

// ----- weave (choices and gathers arranged by depth) -----
internal sealed class Weave
{
    public readonly List<object> Items = new(); // Stmt, WeaveChoice, WeaveGather, or nested Weave
}
internal sealed class WeaveChoice(ChoiceStmt choice) { public ChoiceStmt Choice = choice; public Weave Body = new(); }
internal sealed class WeaveGather(GatherStmt gather) { public GatherStmt Gather = gather; public Weave Body = new(); }

// ----- flows -----
internal enum FlowKind { Top, Knot, Stitch, Function }
internal sealed class Flow(FlowKind kind, string name, string path, List<string> parameters, int line, int col)
{
    public FlowKind Kind = kind;
    public string Name = name;
    public string Path = path;
    public List<string> Parameters = parameters;
    /// <summary>Parameters passed by reference: setting one sets the caller's variable.</summary>
    public HashSet<string> RefParams = new(StringComparer.Ordinal);
    public int Line = line, Col = col;
    public readonly List<Stmt> Body = new();
    public readonly List<Flow> Stitches = new();
    public Flow? Parent;
}

internal sealed record GlobalDecl(string Name, Expr Value, bool IsConst, int Line, int Col);

/// <summary>Walks parsed content without recursion, into multi-line blocks and inline alternatives.</summary>
internal static class ScriptWalk
{
    /// <summary>Every statement of a body, including those inside multi-line blocks at any depth.</summary>
    public static IEnumerable<Stmt> Statements(List<Stmt> body)
    {
        var stack = new Stack<Stmt>();
        for (int i = body.Count - 1; i >= 0; i--) stack.Push(body[i]);
        while (stack.Count > 0)
        {
            var s = stack.Pop();
            yield return s;
            switch (s)
            {
                case LineStmt l:
                    for (int i = l.Content.Count - 1; i >= 0; i--) if (l.Content[i] is BlockNode b) stack.Push(b.Block);
                    break;
                case BlockCondStmt c:
                    for (int b = c.Branches.Count - 1; b >= 0; b--) for (int i = c.Branches[b].Body.Count - 1; i >= 0; i--) stack.Push(c.Branches[b].Body[i]);
                    break;
                case BlockSeqStmt q:
                    for (int b = q.Branches.Count - 1; b >= 0; b--) for (int i = q.Branches[b].Count - 1; i >= 0; i--) stack.Push(q.Branches[b][i]);
                    break;
            }
        }
    }

    /// <summary>Every inline node of a line, including those inside inline conditions and alternatives.</summary>
    public static IEnumerable<Node> Nodes(List<Node> content)
    {
        var stack = new Stack<Node>();
        for (int i = content.Count - 1; i >= 0; i--) stack.Push(content[i]);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            switch (n)
            {
                case InlineCondNode c:
                    if (c.Else != null) foreach (var x in c.Else) stack.Push(x);
                    foreach (var x in c.Then) stack.Push(x);
                    break;
                case SequenceNode q:
                    foreach (var br in q.Branches) foreach (var x in br) stack.Push(x);
                    break;
            }
        }
    }
}
