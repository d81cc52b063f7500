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
        if (instance != null && instance != this) { GameObject.Destroy(GameObject); return; }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        LocalizationManager.onLocaleChanged += OnLocaleChanged;
        GameServices.loadStoryStates = LoadStoryStatesOrThrow;
        GameServices.restartStories = StartStory;
    }

    protected override void Start()
    {
        if (instance == this) StartStory();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        LocalizationManager.onLocaleChanged -= OnLocaleChanged;
        Detach(story_EN); Detach(story_PT); Detach(story_ZH);
        if (GameServices.loadStoryStates == LoadStoryStatesOrThrow) GameServices.loadStoryStates = null;
        if (GameServices.restartStories == StartStory) GameServices.restartStories = null;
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
        var stored = GameManager.instance?.GetStoryStates();
        if (stored != null)
        {
            try { LoadStoryStatesOrThrow(stored); }
            catch (InvalidDataException e) { Log.Error("Error loading story states: " + e.Message); }
        }
        OnLocaleChanged();
    }

    Story? Create(TextAsset? asset, string locale)
    {
        if (asset == null) { Log.Error($"The {locale} main story script is missing; the story manager has no stories"); return null; }
        var story = Story.FromJson(asset.Text, GetError);
        if (story == null) Log.Error($"The {locale} main story '{asset.Path}' cannot be read; the story manager has no stories");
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
        foreach (var (s, _) in Stories()) s.ChoosePathString(knot);
        foreach (var (s, _) in Stories()) if (s.CanContinue) s.Continue();
        var choices = currentStory!.CurrentChoices;
        return choices.Count == 0 ? "" : choices[^1].Text.Trim();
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

    /// <summary>The state of the English, Portuguese and Chinese stories, in that order.</summary>
    public string[] GetStoryStates() => Ready
        ? new[] { story_EN!.State.ToJson(), story_PT!.State.ToJson(), story_ZH!.State.ToJson() }
        : Array.Empty<string>();

    /// <summary>Loads three stored states; a missing or empty array leaves the stories as they are. All three or none.</summary>
    public void LoadStoryStates(string[]? states)
    {
        try { LoadStoryStatesOrThrow(states); }
        catch (InvalidDataException e) { Log.Error("Error loading story states: " + e.Message); }
    }

    void LoadStoryStatesOrThrow(string[]? states)
    {
        if (states == null || states.Length == 0 || !Ready) return;
        if (states.Length != 3) throw new InvalidDataException($"expected 3 story states, found {states.Length}");
        var before = GetStoryStates();
        var stories = new[] { story_EN!, story_PT!, story_ZH! };
        for (int i = 0; i < 3; i++)
        {
            // A save from before a game update keeps its variables and visits even though the script changed.
            if (stories[i].State.LoadJson(states[i] ?? "", acceptEarlierBuild: true)) continue;
            for (int j = 0; j < 3; j++) stories[j].State.LoadJson(before[j], acceptEarlierBuild: true);
            throw new InvalidDataException($"the {(LocalizationLocale)i} story state cannot be read; the stories stay where they were");
        }
        lastKnotMissing = false;
    }

    public int GetTotalMinutes() => ReadInt("totalMinutes");
    public int GetDishesCount() => ReadInt("dirtyDishes");

    int ReadInt(string variable) => currentStory != null && currentStory.HasVariable(variable) ? currentStory.GetInt(variable) : 0;

    /// <summary>Adds minutes to "totalMinutes" of the current story and writes the sum into all three.</summary>
    public void AddMinutes(int amount)
    {
        if (!Ready) return;
        int total = GetTotalMinutes() + amount;
        foreach (var (s, _) in Stories()) s.SetVariable("totalMinutes", total);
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
    }
}
