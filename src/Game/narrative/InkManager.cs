using System.Text.Json;
using Engine.Core;
using Engine.Story;

namespace Vantor;

/// <summary>
/// Runs the main story once per language, side by side and always at the same point: approaches jump all three
/// to a knot, interactions take the same choice in all three, and reads come from the current language's story.
/// </summary>
public class InkManager : Component
{
    public static InkManager? instance;

    /// <summary>Raised for each story created, English first.</summary>
    public static event Action<Story>? OnCreateStory;

    public TextAsset? inkJSON_EN, inkJSON_PT, inkJSON_ZH;
    /// <summary>Not used; kept so older scene data still loads.</summary>
    public TextAsset? inkJSONAsset;

    public Story? story_EN, story_PT, story_ZH;
    public Story? currentStory;

    // A knot missing from any language leaves the stories where they were; the interaction that follows takes nothing.
    bool lastKnotMissing;

    bool Ready => story_EN != null && story_PT != null && story_ZH != null && currentStory != null;

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref instance, this)) return;
        LocalizationManager.onLocaleChanged += OnLocaleChanged;
    }

    [StartupHook(StartupPhase.BeforeFirstScene)]
    static void RegisterLinks() => ManagerLinks.RestartStories.Register(RestartLiveStories);

    // A game without a story manager at that moment has no stories to restart.
    static void RestartLiveStories() => instance?.StartStory();

    protected override void Start()
    {
        if (instance == this) StartStory();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        LocalizationManager.onLocaleChanged -= OnLocaleChanged;
        Detach(story_EN); Detach(story_PT); Detach(story_ZH);
        instance = null;
    }

    void Detach(Story? s) { if (s != null) s.Error -= GetError; }

    /// <summary>Makes the three stories anew, takes over the states the game state holds, and picks the current language.</summary>
    public void StartStory()
    {
        Detach(story_EN); Detach(story_PT); Detach(story_ZH);
        story_EN = Create(inkJSON_EN, "EN");
        story_PT = Create(inkJSON_PT, "PT");
        story_ZH = Create(inkJSON_ZH, "ZH");
        foreach (var s in new[] { story_EN, story_PT, story_ZH })
            if (s != null) OnCreateStory?.Invoke(s);
        // One language missing would let the others run ahead; without all three, no story runs.
        if (story_EN == null || story_PT == null || story_ZH == null)
        {
            story_EN = story_PT = story_ZH = null;
            currentStory = null;
            return;
        }
        // The current story first: the restore below needs a manager that is ready.
        OnLocaleChanged();
        LoadStoryStates(GameManager.instance?.GetStoryStates());
    }

    Story? Create(TextAsset? asset, string locale)
    {
        if (asset == null) { Log.Error($"The {locale} main story script is missing; the story manager has no stories"); return null; }
        var story = Story.FromJson(asset.Text, GetError);
        if (story == null) Log.Error($"The {locale} main story '{asset.Path}' cannot be read; the story manager has no stories");
        else story.Error += GetError;
        return story;
    }

    public void OnLocaleChanged()
    {
        currentStory = LocalizationManager.currentLocale switch
        {
            LocalizationLocale.PT => story_PT,
            LocalizationLocale.ZH => story_ZH,
            _ => story_EN,
        };
    }

    /// <summary>Jumps all three stories to a knot and returns the character's line there: the text of the last choice offered.</summary>
    public string GoToKnot(string knot)
    {
        lastKnotMissing = true;
        if (!Ready) return "";
        foreach (var (s, locale) in Stories())
            if (!s.HasPath(knot)) { Log.Error($"The {locale} main story has no knot '{knot}'"); return ""; }
        lastKnotMissing = false;
        SyncWorld();
        foreach (var (s, _) in Stories()) s.ChoosePathString(knot);
        foreach (var (s, _) in Stories()) if (s.CanContinue) s.Continue();
        var choices = currentStory!.CurrentChoices;
        return choices.Count == 0 ? "" : choices[^1].Text.Trim();
    }

    /// <summary>Whether all three stories have the knot (asking logs nothing).</summary>
    public bool HasKnot(string knot) => Ready && story_EN!.HasPath(knot) && story_PT!.HasPath(knot) && story_ZH!.HasPath(knot);

    /// <summary>
    /// What the game knows that the story cannot see for itself, written into every story that declares it (as the book
    /// is told what the player wears): the won board, the drawing, the typed letter, the mastered trumpet and the plant
    /// watered today. The lines that answer what was done read these.
    /// </summary>
    public static readonly string[] k_WorldVariables = { "wonBoard", "drewPortrait", "wroteLetter", "masteredTrumpet", "wateredPlant" };

    void SyncWorld()
    {
        var game = GameManager.instance;
        var today = PlantDays.Format(DateOnly.FromDateTime(Plant.Clock()));
        bool[] values =
        {
            game?.CheckFlag(BoardManager.WonFlag) ?? false,
            game?.CheckFlag(BedroomManager.DrawingFlag) ?? false,
            !string.IsNullOrWhiteSpace(game?.GetCurrentText()),
            game?.CheckFlag(FinalMain.TrumpetFlag) ?? false,
            VantorPrefs.HasKey(Plant.k_LastWateredDate) && VantorPrefs.GetString(Plant.k_LastWateredDate) == today,
        };
        foreach (var (s, _) in Stories())
            for (int i = 0; i < k_WorldVariables.Length; i++)
                if (s.HasVariable(k_WorldVariables[i]) && s.GetBool(k_WorldVariables[i]) != values[i]) s.SetVariable(k_WorldVariables[i], values[i]);
    }

    /// <summary>One line of a scene the story tells (an ending's), with who says it: the tag on the line, "" for none.</summary>
    public readonly record struct SpokenLine(string Text, string Speaker);

    /// <summary>
    /// Reads a knot that is told rather than chosen from (an ending's lines): all three stories go there and run to its
    /// end, so they stay in step, and the current language's lines come back in order. A knot missing from any language
    /// gives no lines and leaves the stories where they were.
    /// </summary>
    public IReadOnlyList<SpokenLine> ReadKnot(string knot)
    {
        var lines = new List<SpokenLine>();
        if (!Ready || string.IsNullOrEmpty(knot)) return lines;
        foreach (var (s, locale) in Stories())
            if (!s.HasPath(knot)) { Log.Error($"The {locale} main story has no knot '{knot}'"); return lines; }
        SyncWorld();
        foreach (var (s, _) in Stories())
        {
            s.ChoosePathString(knot);
            while (s.CanContinue)
            {
                var text = s.Continue().Trim();
                if (s != currentStory || text.Length == 0) continue;
                var tags = s.CurrentTags;
                lines.Add(new SpokenLine(text, tags.Count > 0 ? tags[0].Trim() : ""));
            }
        }
        // What the knot set (the ending it was) is kept, as after an interaction; nothing is offered at its end, so
        // an interaction that follows takes nothing.
        lastKnotMissing = true;
        GameManager.instance?.SetStoryStates(GetStoryStates());
        return lines;
    }

    /// <summary>
    /// The line of a knot without going there: the stories come back to where they stood, so the object the character
    /// stands at still offers its own choice (the pause menu's joke peeks at "menu" this way).
    /// </summary>
    public string PeekKnot(string knot)
    {
        if (!Ready) return "";
        var before = GetStoryStates();
        var missingBefore = lastKnotMissing;
        var line = GoToKnot(knot);
        var stories = new[] { story_EN!, story_PT!, story_ZH! };
        for (int i = 0; i < 3; i++) stories[i].State.LoadJson(before[i], acceptEarlierBuild: true);
        lastKnotMissing = missingBefore;
        return line;
    }

    /// <summary>Takes the offered interaction (the last choice) once in each story and stores their states in the game state.</summary>
    public void OnClickChoiceButton()
    {
        if (!Ready || lastKnotMissing) return;
        foreach (var (s, _) in Stories())
        {
            var count = s.CurrentChoices.Count;
            if (count > 0) s.ChooseChoiceIndex(count - 1);
            if (s.CanContinue) s.ContinueMaximally();
        }
        GameManager.instance?.SetStoryStates(GetStoryStates());
    }

    /// <summary>Hands the stories as they stand to the game state, which saves them (a knot that changed a variable).</summary>
    public void KeepStoryStates()
    {
        if (Ready && !lastKnotMissing) GameManager.instance?.SetStoryStates(GetStoryStates());
    }

    /// <summary>The state of the English, Portuguese and Chinese stories, in that order.</summary>
    public string[] GetStoryStates() => Ready
        ? new[] { story_EN!.State.ToJson(), story_PT!.State.ToJson(), story_ZH!.State.ToJson() }
        : Array.Empty<string>();

    /// <summary>Loads three stored states; a missing or empty array leaves the stories as they are. All three or none:
    /// states that <see cref="CheckStoryStates"/> refuses are logged and the stories stay where they were.</summary>
    public void LoadStoryStates(string[]? states)
    {
        if (states == null || states.Length == 0 || !Ready) return;
        var refused = CheckStoryStates(states) ?? LoadChecked(states);
        if (refused != null) Log.Error("Error loading story states: " + refused);
    }

    string? LoadChecked(string[] states)
    {
        var before = GetStoryStates();
        var stories = new[] { story_EN!, story_PT!, story_ZH! };
        for (int i = 0; i < 3; i++)
        {
            // A save from before a game update keeps its variables and visits even though the script changed.
            if (stories[i].State.LoadJson(states[i], acceptEarlierBuild: true)) continue;
            for (int j = 0; j < 3; j++) stories[j].State.LoadJson(before[j], acceptEarlierBuild: true);
            return $"the {(LocalizationLocale)i} story state cannot be read; the stories stay where they were";
        }
        lastKnotMissing = false;
        return null;
    }

    /// <summary>
    /// Why three stored states (English, Portuguese, Chinese) cannot be restored, or null when they can; changes nothing.
    /// Each must be readable, every variable must keep its kind, and the languages must agree on every number and truth
    /// value. The states are tried on copies of the live manager's stories, or, where none runs (the title), of the game's
    /// main scripts, so a slot gets the same verdict wherever it is loaded from. An absent or empty array is nothing to restore and passes.
    /// </summary>
    public static string? CheckStoryStates(string[]? states)
    {
        if (states == null || states.Length == 0) return null;
        if (states.Length != 3) return $"expected 3 story states, found {states.Length}";
        var texts = new string[3];
        for (int i = 0; i < 3; i++)
        {
            if (string.IsNullOrEmpty(states[i])) return $"the {(LocalizationLocale)i} story state is empty";
            texts[i] = states[i];
        }
        if (ScriptsToCheckAgainst() is { } scripts)
            for (int i = 0; i < 3; i++)
            {
                var refused = TryOnCopy(scripts[i], texts[i], (LocalizationLocale)i, out texts[i]);
                if (refused != null) return refused;
            }
        var variables = new Dictionary<string, (string kind, string value)>?[3];
        for (int i = 0; i < 3; i++)
            if ((variables[i] = VariablesOf(texts[i])) == null) return $"the {(LocalizationLocale)i} story state cannot be read";
        foreach (var (name, en) in variables[0]!)
            for (int i = 1; i < 3; i++)
            {
                if (!variables[i]!.TryGetValue(name, out var other)) continue;
                if (other.kind != en.kind) return $"the variable '{name}' holds another kind of value in the {(LocalizationLocale)i} story than in the EN one";
                // Strings may be worded per language; everything else moves in step.
                if (en.kind != "s" && other.value != en.value) return $"the variable '{name}' differs between the EN and {(LocalizationLocale)i} stories";
            }
        return null;
    }

    // The main scripts, read once per world for checks made where no story manager runs.
    static CompiledStory[]? mainScripts;
    static bool mainScriptsRead;

    static CompiledStory[]? ScriptsToCheckAgainst()
    {
        if (instance != null && instance.Ready) return [instance.story_EN!.Compiled, instance.story_PT!.Compiled, instance.story_ZH!.Compiled];
        if (mainScriptsRead) return mainScripts;
        mainScriptsRead = true;
        var paths = GameTuning.MainStoryScripts;
        var scripts = new CompiledStory[3];
        for (int i = 0; i < 3; i++)
        {
            var path = i < paths.Count ? paths[i] : "";
            var text = path.Length > 0 ? Resources.LoadText(path) : null;
            var compiled = text == null ? null : CompiledStory.FromJson(text, out _);
            if (compiled == null)
            {
                // Without the scripts no story runs at all; the states can then only be compared with each other.
                Log.Error($"The {(LocalizationLocale)i} main story '{path}' cannot be read; saved stories are checked only against each other");
                return null;
            }
            scripts[i] = compiled;
        }
        return mainScripts = scripts;
    }

    // Loads a state into a throwaway story of the same script; gives the state as that story writes it back.
    static string? TryOnCopy(CompiledStory compiled, string state, LocalizationLocale locale, out string loadedState)
    {
        // The state read in brings its own seed; a fixed one here keeps the game's random draws untouched.
        var copy = new Story(compiled, randomSeed: 0);
        loadedState = state;
        var declared = VariablesOf(copy.State.ToJson());
        string? error = null;
        copy.Error += (message, type) => { if (type != StoryErrorType.Warning) error ??= message; };
        if (!copy.State.LoadJson(state, acceptEarlierBuild: true)) return $"the {locale} story state cannot be read ({error})";
        loadedState = copy.State.ToJson();
        var loaded = VariablesOf(loadedState);
        if (declared == null || loaded == null) return $"the {locale} story state cannot be read";
        foreach (var (name, first) in declared)
        {
            var now = loaded.TryGetValue(name, out var value) ? value.kind : "null";
            bool numbers = first.kind is "i" or "f" && now is "i" or "f";
            if (first.kind != "null" && now != first.kind && !numbers)
                return $"the variable '{name}' of the {locale} story holds the wrong kind of value";
        }
        return null;
    }

    // The variables of a state's JSON, each as its kind tag and its value's text; null when the state cannot be read.
    // Values are compared as written, so every number the runtime can write compares, however it is spelled.
    static Dictionary<string, (string kind, string value)>? VariablesOf(string state)
    {
        try
        {
            using var doc = JsonDocument.Parse(state);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("variables", out var vars) || vars.ValueKind != JsonValueKind.Object) return null;
            var result = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
            foreach (var v in vars.EnumerateObject())
            {
                if (v.Value.ValueKind == JsonValueKind.Null) { result[v.Name] = ("null", ""); continue; }
                if (v.Value.ValueKind != JsonValueKind.Object) return null;
                using var members = v.Value.EnumerateObject();
                if (!members.MoveNext()) return null;
                result[v.Name] = (members.Current.Name, members.Current.Value.GetRawText());
            }
            return result;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>The minutes spent that stored states hold (their English story's "totalMinutes"), or null when they hold none.</summary>
    public static int? MinutesIn(string[]? states)
    {
        if (states == null || states.Length == 0 || string.IsNullOrEmpty(states[0])) return null;
        if (VariablesOf(states[0]) is not { } vars || !vars.TryGetValue("totalMinutes", out var minutes)) return null;
        return minutes.kind is "i" or "f" && double.TryParse(minutes.value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)
            ? (int)v : null;
    }

    public int GetTotalMinutes() => ReadInt("totalMinutes");
    public int GetDishesCount() => ReadInt("dirtyDishes");

    int ReadInt(string variable) => currentStory != null && currentStory.HasVariable(variable) ? currentStory.GetInt(variable) : 0;

    /// <summary>Adds minutes to "totalMinutes" of the current story, writes the sum into all three and spends them on the day's clock.</summary>
    public void AddMinutes(int amount)
    {
        if (!Ready) return;
        int total = GetTotalMinutes() + amount;
        foreach (var (s, _) in Stories()) s.SetVariable("totalMinutes", total);
        // The clock owns the day's minutes; the story's count only says what a choice cost.
        Relogio.UpdateMin(amount);
    }

    public void GetError(string message, StoryErrorType type)
    {
        if (type == StoryErrorType.Warning) Log.Warning(message);
        else Log.Error(message);
    }

    (Story, string)[] Stories() => new[] { (story_EN!, "EN"), (story_PT!, "PT"), (story_ZH!, "ZH") };

    [OnWorldReset]
    static void ResetStatics()
    {
        instance = null;
        OnCreateStory = null;
        mainScripts = null;
        mainScriptsRead = false;
    }
}
