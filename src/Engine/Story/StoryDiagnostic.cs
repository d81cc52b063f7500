namespace Engine.Story;

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>How serious a compiler message or runtime report is.</summary>
public enum StoryErrorType { Warning, Error }
#pragma warning restore CS1591

/// <summary>One compiler message: where in the script, how serious, and what is wrong.</summary>
public readonly record struct StoryDiagnostic(string File, int Line, int Column, StoryErrorType Type, string Message)
{
    /// <summary>"file(line,column): error: message", the form editors understand.</summary>
    public override string ToString() =>
        $"{File}({Line},{Column}): {(Type == StoryErrorType.Error ? "error" : "warning")}: {Message}";
}
