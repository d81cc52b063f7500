using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The old keeper's typewriter in the sitting room: the same page, kept in the older objects' store until the pigeon
/// takes it, with the instructions in the language chosen at the opening.
/// </summary>
public class MaquinaDeEscreverAlt : PaperMachine
{
    public const string k_ExitScene = "Sala";
    public const string k_PreviousScene = "Cozinha";

    public string savedText = "";
    public string tmpText = "";
    /// <summary>One instructions label per language of the old keeper's notes (0 Portuguese, 1 English).</summary>
    public Label?[] instrucoes = [];
    public int lang;

    protected override void Start()
    {
        base.Start();
        var store = ObjectManager.instance;
        lang = store?.GetLang() ?? 0;
        page = store?.GetText() ?? "";
        savedText = tmpText = page;
        store?.SetPreviousScene(k_PreviousScene);
        for (int i = 0; i < instrucoes.Length; i++) instrucoes[i]?.GameObject.SetActive(i == lang);
        if (lang >= 0 && lang < instrucoes.Length) StartCoroutine(FadeOut(instrucoes[lang], 3f, 2f));
        charCount = page.Length;
        Show();
    }

    protected override void Update()
    {
        // The exit action, not the interact axis: that is the space bar, which types a space on this page.
        if (ExitPressed())
        {
            ObjectManager.instance?.SetText(page);
            SceneManager.LoadScene(k_ExitScene);
            return;
        }
        TypeThisFrame();
        tmpText = page;
    }
}
