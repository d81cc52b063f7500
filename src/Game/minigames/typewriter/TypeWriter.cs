/*
 * Loads the letter from the game state into the inherited page, lets PaperMachine's per-frame
 * typing change it, and writes it back on exit.
 */
using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>The living room's typewriter: the letter to them, kept in the game state (and its saves) for the mail.</summary>
public class TypeWriter : PaperMachine
{
    public const string k_ExitScene = "LivingRoom";

    public string savedText = "";
    public string tmpText = "";
    public Label? instrucoes;
    public FontAsset? standardFont, zhFont;

    protected override void Start()
    {
        base.Start();
        page = GameManager.instance?.GetCurrentText() ?? "";
        savedText = page;
        tmpText = page;
        standardFont ??= Resources.Load<FontAsset>(TextLocalizer.k_StandardFontPath);
        zhFont ??= Resources.Load<FontAsset>(TextLocalizer.k_ZhFontPath);
        if (textComponent != null) textComponent.Font = LocalizationManager.currentLocale == LocalizationLocale.ZH ? zhFont : standardFont;
        // With a 12-character letter, the first TypeThisFrame copies 12 into previousCharCount, so
        // loaded text does not look newly typed.
        charCount = page.Length;
        Show();
        StartCoroutine(FadeOut(instrucoes, 3f, 2f));
    }

    protected override void Update()
    {
        if (ExitPressed())
        {
            // Typing changes the page in memory, so it is stored before the scene changes; keys
            // from this frame are not added.
            GameManager.instance?.SetCurrentText(page);
            SceneManager.LoadScene(k_ExitScene);
            return;
        }
        TypeThisFrame();
        tmpText = page;
    }
}
