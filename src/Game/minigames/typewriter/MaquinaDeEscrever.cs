using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The ghost writer: the old keeper's typewriter types one of his stories, whatever keys are pressed, a few letters a
/// key. Which story follows how often the desk was used, in the language chosen at the opening.
/// </summary>
public class MaquinaDeEscrever : PaperMachine
{
    public const string k_ExitScene = "Sala";
    public const string k_UseCountObject = "Escrever";

    /// <summary>The stories, by content path without the language and extension ("stories/ghostwriter/story_1").</summary>
    public string[] realText = [];
    public string conto = "";
    public int multiplier = 2;
    public int useCount;

    protected override void Start()
    {
        base.Start();
        multiplier = 2;
        var store = ObjectManager.instance;
        // The desk's count is one higher than the story it shows; before any use (or past the last story) the nearest one is told.
        useCount = Math.Clamp(store != null ? store.CheckCount(k_UseCountObject) - 1 : 0, 0, Math.Max(0, realText.Length - 1));
        conto = LoadStory(store?.GetLang() ?? 0);
        charCount = 0;
        Show();
    }

    string LoadStory(int lang)
    {
        if (realText.Length == 0) { Log.Warning($"MaquinaDeEscrever on '{GameObject.Path}' has no stories"); return ""; }
        string suffix = lang == 1 ? ".EN" : ".PT";
        var text = Resources.LoadText(realText[useCount] + suffix + ".txt");
        if (text == null) Log.Error($"MaquinaDeEscrever: story '{realText[useCount]}{suffix}.txt' not found");
        return (text ?? "").ReplaceLineEndings("\n").Trim();
    }

    protected override bool CanTear => false;

    protected override bool Append(char c)
    {
        if (charCount >= conto.Length) return false;
        charCount = Math.Min(conto.Length, charCount + 1 + multiplier);
        page = conto[..charCount];
        FlipTypeBar();
        return true;
    }

    protected override void OnBackspace()
    {
        if (charCount == 0) return;
        charCount--;
        page = conto[..charCount];
    }

    protected override void Update()
    {
        if (ExitPressed()) { SceneManager.LoadScene(k_ExitScene); return; }
        TypeThisFrame();
    }
}
