using Engine.Core;

namespace Engine.Story;

/// <summary>A choice the story offers: its position in <see cref="Story.CurrentChoices"/>, its text and its tags.</summary>
public sealed record StoryChoice(int Index, string Text, IReadOnlyList<string> Tags);

/// <summary>Receives the story's error and warning reports.</summary>
public delegate void StoryErrorHandler(string message, StoryErrorType type);

/// <summary>Called with a variable's name and its new value after a step that changed it.</summary>
public delegate void VariableObserver(string name, StoryValue value);

/// <summary>A running story: the read-only compiled story plus one state. Content errors are reported through
/// <see cref="Error"/> (or the engine log when nobody listens) and never thrown.</summary>
public sealed partial class Story
{
    /// <summary>Steps of work one Continue may do before it is stopped and reported as a story error. Building long
    /// text and scanning a long line count as extra steps, so no single Continue can hang the game.</summary>
    public const int MaxStepsPerContinue = 1_000_000;
    /// <summary>Lines one ContinueMaximally may produce before it is stopped as an endless loop.</summary>
    public const int MaxLinesPerContinueMaximally = 10_000;
    const int MaxCallDepth = 512;

    readonly Dictionary<string, List<VariableObserver>> observers = new(StringComparer.Ordinal);
    List<StoryChoice>? visibleChoices;
    List<string>? currentTags;
    string currentText = "";
    int stepsLeft;
    bool reportedNonFinite;

    /// <summary>The compiled story this runs; it never changes.</summary>
    public CompiledStory Compiled { get; }

    /// <summary>Everything that changes as the story runs; save it with <see cref="StoryState.ToJson"/>.</summary>
    public StoryState State { get; }

    internal StateData Data;

    /// <summary>Raised for every runtime error and warning. When nothing is attached, reports go to the engine log.</summary>
    public event StoryErrorHandler? Error;

    /// <summary>Creates a story at its start. The seed drives shuffles and RANDOM; by default it is drawn from <see cref="RandomSource"/>, so a seeded run tells the same story.</summary>
    public Story(CompiledStory compiled, int? randomSeed = null)
    {
        Compiled = compiled;
        Data = StateData.Fresh(compiled, randomSeed ?? RandomSource.Range(0, 1 << 30));
        State = new StoryState(this);
    }

    /// <summary>Creates a story from compiled JSON; null (with the reason reported to <paramref name="onError"/> or the log) when the JSON is not a compiled story.</summary>
    public static Story? FromJson(string compiledJson, StoryErrorHandler? onError = null, int? randomSeed = null)
    {
        var compiled = CompiledStory.FromJson(compiledJson, out var error);
        if (compiled != null) return new Story(compiled, randomSeed);
        if (onError != null) onError(error!, StoryErrorType.Error); else Log.Error(error!);
        return null;
    }

    /// <summary>True when <see cref="Continue"/> can produce more content.</summary>
    public bool CanContinue => Data.CanContinue;

    /// <summary>The text of the last line produced by <see cref="Continue"/>.</summary>
    public string CurrentText => currentText;

    /// <summary>The tags of the last line produced by <see cref="Continue"/>.</summary>
    public IReadOnlyList<string> CurrentTags => currentTags ??= OutputStream.Tags(Data);

    /// <summary>The choices offered now (fallback choices are never shown).</summary>
    public IReadOnlyList<StoryChoice> CurrentChoices
    {
        get
        {
            if (visibleChoices != null) return visibleChoices;
            var list = new List<StoryChoice>();
            foreach (var c in Data.Choices)
                if (!c.Fallback) list.Add(new StoryChoice(list.Count, c.Text, c.Tags));
            return visibleChoices = list;
        }
    }

    /// <summary>Produces the next line of text (with its trailing newline), running logic up to it.</summary>
    public string Continue()
    {
        if (!CanContinue)
        {
            Report("Can't continue: the story is waiting for a choice or has ended (check CanContinue first)", StoryErrorType.Error);
            return "";
        }
        var before = observers.Count > 0 ? (StoryValue[])Data.Globals.Clone() : null;
        RunLine();
        currentText = OutputStream.Text(Data);
        currentTags = null;
        visibleChoices = null;
        if (before != null) NotifyChanges(before);
        return currentText;
    }

    /// <summary>Continues while it can and returns all the text produced. A story that never stops producing lines
    /// is cut off after <see cref="MaxLinesPerContinueMaximally"/> lines with an error.</summary>
    public string ContinueMaximally()
    {
        var sb = new System.Text.StringBuilder();
        for (int lines = 0; CanContinue; lines++)
        {
            if (lines == MaxLinesPerContinueMaximally)
            {
                Report($"line {Compiled.LineOf(Data.Top.Pc)}: the story produced {MaxLinesPerContinueMaximally} lines without stopping; is there an endless loop?", StoryErrorType.Error);
                break;
            }
            sb.Append(Continue());
        }
        return sb.ToString();
    }

    /// <summary>Takes the choice at <paramref name="index"/> of <see cref="CurrentChoices"/>. Its text appears on the next Continue.</summary>
    public bool ChooseChoiceIndex(int index)
    {
        var choices = CurrentChoices;
        if (index < 0 || index >= choices.Count)
        {
            Report($"Choice index {index} is out of range: {choices.Count} choice(s) offered", StoryErrorType.Error);
            return false;
        }
        var chosen = Data.Choices.Where(c => !c.Fallback).ElementAt(index);
        GoTo(chosen.Target, countTurn: true);
        return true;
    }

    /// <summary>Jumps to a knot, "knot.stitch" or label, resetting the call stack. A missing name is reported and nothing changes.</summary>
    public bool ChoosePathString(string path)
    {
        path = (path ?? "").Trim();
        if (!Compiled.Paths.TryGetValue(path, out var info))
        {
            Report($"Can't go to '{path}': the story has no knot or stitch of that name", StoryErrorType.Error);
            return false;
        }
        if (info.IsFunction || info.ParamCount > 0)
        {
            Report(info.IsFunction ? $"Can't go to '{path}': it is a function" : $"Can't go to '{path}': it needs {info.ParamCount} argument(s)", StoryErrorType.Error);
            return false;
        }
        Data.Frames.RemoveRange(1, Data.Frames.Count - 1);
        Data.Frames[0] = new Frame { Kind = FrameKind.Root, Pc = -1 };
        GoTo(info.Address, countTurn: true);
        return true;
    }

    /// <summary>True when a knot, "knot.stitch" or label of that name exists.</summary>
    public bool HasPath(string path) => Compiled.Paths.TryGetValue(path ?? "", out var p) && !p.IsFunction;

    /// <summary>How many times a knot, stitch or label has been visited (0 when it does not exist).</summary>
    public int VisitCount(string path) =>
        Compiled.CounterIndex.TryGetValue(path ?? "", out var i) ? Data.Visits[i] : 0;

    void GoTo(int address, bool countTurn)
    {
        Data.StopFlow();
        Data.Choices.Clear();
        Data.Frames[0].Pc = address;
        Data.SafeExit = false;
        if (countTurn) Data.TurnIndex++;
        visibleChoices = null;
    }

    internal void Report(string message, StoryErrorType type)
    {
        if (Error != null) Error(message, type);
        else if (type == StoryErrorType.Warning) Log.Warning($"Story '{Compiled.Name}': {message}");
        else Log.Error($"Story '{Compiled.Name}': {message}");
    }

    /// <summary>A runtime content error at the instruction being run, with its script line.</summary>
    void ContentError(string message, int pc) =>
        Report($"line {Compiled.LineOf(pc)}: {message}", StoryErrorType.Error);

    internal void AfterLoad()
    {
        currentText = OutputStream.Text(Data);
        currentTags = null;
        visibleChoices = null;
    }
}
