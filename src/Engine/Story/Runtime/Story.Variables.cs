namespace Engine.Story;

// Global variables seen from the game: reading, writing, observing.
public sealed partial class Story
{
    /// <summary>The value of a global variable or constant; an error and <see cref="StoryValue.Null"/> when there is none.</summary>
    public StoryValue GetVariable(string name)
    {
        if (name != null && Compiled.GlobalIndex.TryGetValue(name, out var i)) return Data.Globals[i];
        if (name != null && Compiled.Constants.TryGetValue(name, out var c)) return c;
        Report($"No variable named '{name}'", StoryErrorType.Error);
        return StoryValue.Null;
    }

    /// <summary>True when a global variable of that name exists.</summary>
    public bool HasVariable(string name) => name != null && Compiled.GlobalIndex.ContainsKey(name);

    /// <summary>An integer variable (0 when missing).</summary>
    public int GetInt(string name) => GetVariable(name).AsInt();
    /// <summary>A float variable (0 when missing).</summary>
    public double GetFloat(string name) => GetVariable(name).AsFloat();
    /// <summary>A boolean variable (false when missing).</summary>
    public bool GetBool(string name) => GetVariable(name).AsBool();
    /// <summary>A string variable ("" when missing).</summary>
    public string GetString(string name) => GetVariable(name).ToString();

    /// <summary>Sets a global variable. A missing name or a value of another kind (integers and floats mix) is reported and nothing changes.
    /// Observers of the variable are told at once when the value changed.</summary>
    public bool SetVariable(string name, StoryValue value)
    {
        if (name == null || !Compiled.GlobalIndex.TryGetValue(name, out var i))
        {
            Report(name != null && Compiled.Constants.ContainsKey(name) ? $"'{name}' is a constant and can't be set" : $"No variable named '{name}' to set", StoryErrorType.Error);
            return false;
        }
        var old = Data.Globals[i];
        bool numeric = old.Kind is StoryValueKind.Int or StoryValueKind.Float && value.Kind is StoryValueKind.Int or StoryValueKind.Float;
        if (old.Kind != value.Kind && !numeric)
        {
            Report($"Variable '{name}' holds {old.Kind.ToString().ToLowerInvariant()} values; it can't be set to a {value.Kind.ToString().ToLowerInvariant()}", StoryErrorType.Error);
            return false;
        }
        Data.Globals[i] = value;
        if (old != value) Notify(name, value);
        return true;
    }

    /// <summary>Calls <paramref name="observer"/> with the final value whenever a step (a Continue, or a set from the game) changes the variable.</summary>
    public void ObserveVariable(string name, VariableObserver observer)
    {
        if (name == null || !Compiled.GlobalIndex.ContainsKey(name))
        {
            Report($"Can't observe '{name}': no variable of that name", StoryErrorType.Error);
            return;
        }
        if (!observers.TryGetValue(name, out var list)) observers[name] = list = new List<VariableObserver>();
        list.Add(observer);
    }

    /// <summary>Stops calling an observer (for every variable when <paramref name="name"/> is null).</summary>
    public void RemoveVariableObserver(VariableObserver observer, string? name = null)
    {
        foreach (var (key, list) in observers)
            if (name == null || key == name) list.Remove(observer);
    }

    void NotifyChanges(StoryValue[] before)
    {
        foreach (var (name, list) in observers.ToList())
        {
            int i = Compiled.GlobalIndex[name];
            if (list.Count > 0 && before[i] != Data.Globals[i]) Notify(name, Data.Globals[i]);
        }
    }

    void Notify(string name, StoryValue value)
    {
        if (!observers.TryGetValue(name, out var list)) return;
        foreach (var o in list.ToArray()) o(name, value);
    }
}
