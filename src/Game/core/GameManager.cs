using Engine.Core;

namespace Vantor;

/// <summary>
/// The persistent game state: flags, names, body parts, scene counts, the previous scene, songs, play time,
/// the typewriter text and the stories' saved states. Applies saved games and wipes a play-through for a new game.
/// </summary>
public class GameManager : Component
{
    public const string k_finishedDemoKey = "FinishedDemo";

    /// <summary>The single live instance.</summary>
    public static GameManager? instance => current;
    static GameManager? current;

    /// <summary>
    /// How often each scene was left, by lower-cased name. The game reads and changes it through the accessors below
    /// (<see cref="SceneCount"/>, <see cref="HasSceneCount"/>, <see cref="TryGetSceneCount"/>, <see cref="ForgetSceneCount"/>,
    /// <see cref="AddSceneCount"/>); tests set it up directly.
    /// </summary>
    public static Dictionary<string, int> sceneCounts = new();

    /// <summary>Every scene's count, for a saved game.</summary>
    public static IReadOnlyDictionary<string, int> SceneCounts => sceneCounts;
    /// <summary>How often a scene (lower-cased name) was left; 0 when never.</summary>
    public static int SceneCount(string? key) => TryGetSceneCount(key, out var count) ? count : 0;
    /// <summary>Whether a scene has a count at all (a saved game may hold a count of 0).</summary>
    public static bool HasSceneCount(string? key) => key != null && sceneCounts.ContainsKey(key);
    public static bool TryGetSceneCount(string? key, out int count)
    {
        count = 0;
        return key != null && sceneCounts.TryGetValue(key, out count);
    }
    /// <summary>Forgets a scene's count, as if it had never been left.</summary>
    public static void ForgetSceneCount(string key) => sceneCounts.Remove(key);

    /// <summary>Raised first when a saved game is applied.</summary>
    public static event Action? onWillLoadGame;
    /// <summary>Raised last when a saved game has been applied.</summary>
    public static event Action? onGameLoaded;
    /// <summary>Raised when the play-through is wiped for a new game (what lives only for one game goes).</summary>
    public static event Action? onNewGame;

    BodyParts bodyParts = new();
    BodyParts bookParts = new();
    float playtime;
    string? previousScene;
    string currentText = "";
    bool finishedDemo;
    /// <summary>Developer switch: song collectibles remove themselves as their scene starts.</summary>
    public bool devMode;
    List<string> collectedSongs = new();
    /// <summary>The song order drawn at creation; written into save records.</summary>
    public int[] songOrder = Array.Empty<int>();
    Dictionary<string, bool> flagList = new();
    Dictionary<string, string> nameList = new();
    string[]? storyStates;
    // Set from a saved game's load until its scene has loaded.
    bool loadingSavedScene;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize()
    {
        ManagerStartup.Create<GameManager>("GameManager");
    }

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref current, this)) return;
        collectedSongs = new List<string>();
        sceneCounts = new Dictionary<string, int>();
        flagList = new Dictionary<string, bool>();
        nameList = new Dictionary<string, string>();
        bodyParts = new BodyParts();
        bookParts = new BodyParts();
        songOrder = RandomizeSongs();
        VantorPrefs.ReadNowOrWhenReady(ReadPreferences);
    }

    protected override void Start()
    {
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        current = null;
    }

    protected override void Update()
    {
        playtime += Time.UnscaledDeltaTime;
        if (DeveloperKeyPressed())
            foreach (var pair in sceneCounts) Log.Info(pair.Key + pair.Value);
    }

    // The H key writes the scene counts to the log (a developer aid).
    static bool DeveloperKeyPressed() => Engine.Input.LegacyInput.GetKeyDown(Engine.Input.Key.H);

    void ReadPreferences()
    {
        if (instance != this) return;
        if (VantorPrefs.HasKey(k_finishedDemoKey)) SetFinishedDemo(VantorPrefs.GetInt(k_finishedDemoKey) == 1);
    }

    void OnSceneUnloaded(Scene scene)
    {
        // Loading a saved game is not leaving the scene: the record already says where the character came from.
        if (loadingSavedScene) return;
        // The scene being left is still the active one while this runs.
        var key = scene.Name.ToLowerInvariant();
        AddSceneCount(key, 1);
        previousScene = key;
    }

    void OnSceneLoaded(Scene scene)
    {
        loadingSavedScene = false;
        ManagerLinks.MoveCharacterToPreviousDoor.Invoke();
    }

    /// <summary>A permutation of the song indices: each gets a random key from the seeded source, then a stable sort by key.</summary>
    public static int[] RandomizeSongs()
    {
        int songCount = GameTuning.SongCount;
        var keys = new int[songCount];
        var order = new int[songCount];
        for (int i = 0; i < songCount; i++) { order[i] = i; keys[i] = RandomSource.NextInt(); }
        // Insertion sort is stable: equal keys keep index order.
        for (int i = 1; i < songCount; i++)
        {
            int k = keys[i], v = order[i], j = i - 1;
            while (j >= 0 && keys[j] > k) { keys[j + 1] = keys[j]; order[j + 1] = order[j]; j--; }
            keys[j + 1] = k; order[j + 1] = v;
        }
        return order;
    }

    public void SetFlag(string newFlag, bool state)
    {
        if (string.IsNullOrEmpty(newFlag)) { Log.Error($"SetFlag without a flag name (to {state}); nothing was set"); return; }
        flagList[newFlag] = state;
    }

    public bool CheckFlag(string flag)
    {
        if (string.IsNullOrEmpty(flag)) { Log.Error("Flag not found: " + flag + ", the flag name is empty"); return false; }
        return flagList.TryGetValue(flag, out var v) && v;
    }

    public Dictionary<string, bool> GetFlagList() => flagList;

    public void SetName(string key, string newName)
    {
        if (string.IsNullOrEmpty(key)) { Log.Error("SetName without a key; nothing was set"); return; }
        nameList[key] = newName ?? "";
    }

    /// <summary>The live map of names (written into save records).</summary>
    public Dictionary<string, string> GetNameList() => nameList;

    public string GetName(string key)
    {
        if (string.IsNullOrEmpty(key)) { Log.Error("GetName without a key"); return ""; }
        return nameList.TryGetValue(key, out var n) ? n : "";
    }

    public void AddSceneCount(string sceneName, int amount)
    {
        if (string.IsNullOrEmpty(sceneName)) { Log.Error($"AddSceneCount without a scene name (by {amount}); nothing was counted"); return; }
        sceneCounts.TryGetValue(sceneName, out var count);
        // A count read from a file may already stand at the top: it stays there rather than wrapping round.
        sceneCounts[sceneName] = (int)Math.Clamp((long)count + amount, int.MinValue, int.MaxValue);
    }

    public Dictionary<string, int> GetSceneCount() => sceneCounts;

    /// <summary>The one record of the previous scene; the object manager's getter and setter come here too.</summary>
    public void SetPreviousScene(string scene) => previousScene = scene;
    public string? GetPreviousScene() => previousScene;

    public BodyParts GetBodyParts() => bodyParts;
    public void SetBodyParts(BodyParts parts) => bodyParts = parts;
    public BodyParts GetBookParts() => bookParts;
    public void SetBookParts(BodyParts parts) => bookParts = parts;

    /// <summary>The typewriter's letter: kept here only, saved, and read by the mail.</summary>
    public void SetCurrentText(string text) => currentText = text;
    public string GetCurrentText() => currentText;

    public void SetStoryStates(string[]? states) => storyStates = states;
    public string[]? GetStoryStates() => storyStates;

    public void SetPlaytime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) { Log.Error($"SetPlaytime({seconds}) is not a real duration; play time stays {playtime}"); return; }
        playtime = seconds;
    }
    public float GetPlaytime() => playtime;

    public int GetSongCount() => collectedSongs.Count;
    public List<string> GetCollectedSongs() => collectedSongs;

    /// <summary>Takes the active scene's song; the last different song completes the all-songs achievement. The new-song announcement plays every time.</summary>
    public void CollectSong()
    {
        var scene = SceneManager.ActiveSceneName;
        if (!collectedSongs.Contains(scene))
        {
            collectedSongs.Add(scene);
            var achievement = GameTuning.AllSongsAchievement;
            // Unanswered counts as complete: without achievements there is nothing to complete.
            if (collectedSongs.Count == GameTuning.SongCount) ManagerLinks.CompleteAchievementOnce(achievement);
        }
        ManagerLinks.AnnounceNewSong.Invoke();
    }

    /// <summary>A fresh song order on every call; <see cref="songOrder"/> stays as drawn.</summary>
    public int[] GetRandomizedSongs() => RandomizeSongs();

    public void SetFinishedDemo(bool value)
    {
        finishedDemo = value;
        VantorPrefs.SetInt(k_finishedDemoKey, value ? 1 : 0);
    }

    public bool GetFinishedDemo() => finishedDemo;

    /// <summary>
    /// Applies a saved game, all of it or nothing: a record with a value that cannot be right, or story states the
    /// stories refuse, is logged and leaves the game as it was (false). Otherwise the state first, then the scene load
    /// (after this frame), then the stories. The record's previous scene places the character, and the scene left for
    /// the load is not counted as left.
    /// </summary>
    public bool LoadSaveGame(SaveData saveData)
    {
        var refused = Refusal(saveData);
        if (refused != null) { Log.Error("Saved game not loaded: " + refused); return false; }
        var states = saveData.storyStates;
        var storyRefusal = InkManager.CheckStoryStates(states);
        if (storyRefusal != null) { Log.Error("Error loading story states: " + storyRefusal + "; the saved game was not loaded"); return false; }

        onWillLoadGame?.Invoke();
        previousScene = saveData.previousSceneName;
        sceneCounts.Clear();
        if (saveData.sceneCountData != null)
            foreach (var pair in saveData.sceneCountData) AddSceneCount(pair.key!, pair.value);
        playtime = saveData.playtime;
        // An outfit naming a part that does not exist costs only the outfit, not the play-through.
        bodyParts = BodyParts.Checked(saveData.charBodyParts, "saved character's");
        bookParts = BodyParts.Checked(saveData.bookBodyParts, "saved book character's");
        storyStates = states;
        currentText = saveData.typeWriterText ?? "";
        collectedSongs = saveData.collectedSongs ?? new List<string>();
        songOrder = SavedSongOrder(saveData.songOrder);
        flagList = saveData.flagList ?? new Dictionary<string, bool>();
        // Older saves carry no names; their boat is unnamed, as it was when they were made.
        nameList = new Dictionary<string, string>();
        if (saveData.nameList != null)
            foreach (var (key, name) in saveData.nameList) nameList[key] = name ?? "";
        ApplyNotesLanguage(saveData.notesLanguage);
        loadingSavedScene = true;
        SceneManager.LoadScene(saveData.sceneName!);
        // Without a live story manager the next one to start takes the states over.
        InkManager.instance?.LoadStoryStates(states);
        // The day's clock counts for the run; a loaded day starts it where the saved stories stand.
        if (InkManager.MinutesIn(states) is { } minutes) Relogio.SetMin(minutes);
        onGameLoaded?.Invoke();
        return true;
    }

    /// <summary>Why a record cannot be applied, or null when it can; changes nothing. The save screen calls it a damaged slot.</summary>
    public static string? CheckSaveData(SaveData? data) =>
        Refusal(data) ?? (InkManager.CheckStoryStates(data!.storyStates) is { } story ? "its story states: " + story : null);

    // What in a record cannot be right, or null. Checked before anything is applied.
    static string? Refusal(SaveData? data)
    {
        if (data == null) return "there is no record";
        if (string.IsNullOrEmpty(data.sceneName)) return "it names no scene";
        if (!SceneManager.SceneExists(data.sceneName)) return $"its scene '{data.sceneName}' does not exist";
        if (!IsSavedGameScene(data.sceneName)) return $"its scene '{data.sceneName}' is not a place a game can be played in";
        if (!float.IsFinite(data.playtime) || data.playtime < 0) return $"its play time {data.playtime} is not a real duration";
        if (data.sceneCountData != null)
            foreach (var pair in data.sceneCountData)
            {
                if (pair == null || string.IsNullOrEmpty(pair.key)) return "a scene count names no scene";
                if (pair.value < 0) return $"the scene count of '{pair.key}' is negative";
            }
        if (data.collectedSongs != null && data.collectedSongs.Any(string.IsNullOrEmpty)) return "a collected song has no name";
        if (data.flagList != null && data.flagList.Keys.Any(string.IsNullOrEmpty)) return "a flag has no name";
        if (data.nameList != null && data.nameList.Keys.Any(string.IsNullOrEmpty)) return "a name has no key";
        return null;
    }

    // The opening offers two languages for the old keeper's notes.
    const int k_notesLanguages = 2;

    // Like an outfit naming no part, a language that is neither costs only itself: the notes stay as they are.
    static void ApplyNotesLanguage(int language)
    {
        if (language == SaveData.k_noNotesLanguage) return;
        if (language is >= 0 and < k_notesLanguages) ObjectManager.SetNotesLanguage(language);
        else Log.Warning($"Saved game: the notes' language {language} is neither Portuguese (0) nor English (1); the notes stay in the language they are in");
    }

    /// <summary>Whether a scene is a place a player can be in, and so one a game can be saved in and loaded into.</summary>
    public static bool IsSavedGameScene(string? scene) =>
        !string.IsNullOrEmpty(scene) && GameTuning.SavedGameScenes.Contains(SceneLoader.ResolveSceneName(scene) ?? scene);

    // The order the record was made with, so the songs found stay the songs found; an older record has none.
    static int[] SavedSongOrder(int[]? saved)
    {
        if (saved == null) return RandomizeSongs();
        if (saved.Length == GameTuning.SongCount && MusicManager.IsSongOrder(saved, GameTuning.SongCount)) return (int[])saved.Clone();
        Log.Warning($"Saved game: its song order [{string.Join(", ", saved)}] is not an order of {GameTuning.SongCount} songs; a new one is drawn");
        return RandomizeSongs();
    }

    /// <summary>Wipes the play-through for a new game; play time, songs, the song order and story states stay.</summary>
    public void Reset()
    {
        ManagerLinks.RestartStories.Invoke();
        ManagerLinks.ForgetCommentaries.Invoke();
        sceneCounts = new Dictionary<string, int>();
        flagList = new Dictionary<string, bool>();
        nameList = new Dictionary<string, string>();
        bodyParts = new BodyParts();
        bookParts = new BodyParts();
        currentText = "";
        onNewGame?.Invoke();
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        current = null;
        sceneCounts = new Dictionary<string, int>();
        onWillLoadGame = null;
        onGameLoaded = null;
        onNewGame = null;
    }
}
