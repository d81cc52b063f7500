using Engine.Core;
using Engine.Physics;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The old keeper's door down to the river: once the clock has run the day out it opens onto the finale; before that
/// it says how many minutes are left, in the language of the old keeper's notes.
/// </summary>
public class Saida : Component
{
    public const string FinaleScene = "FinalMain";

    public int winCondition = 720;
    public string winDialog = "";
    public string failDialogPT = "";
    public string failDialogEN = "";
    public GameObject? dialogBox;
    public GameObject? actionDescript;
    public Label? objText;
    public Image? endScreen;
    public int lang;
    public bool IsOnCollider;
    public bool IsInteragirPressed;

    bool leaving;

    protected override void Start()
    {
        if (Component.IsAlive(Relogio.instance)) winCondition = Relogio.GetWinCondition();
        if (ObjectManager.instance != null) lang = ObjectManager.instance.GetLang();
        dialogBox?.SetActive(false);
        actionDescript?.SetActive(false);
        // The label sits in the second child of the first child.
        if (objText == null && Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 1)
            objText = Transform.GetChild(0).GetChild(1).GameObject.GetComponent<Label>();
        endScreen ??= GameObject.Find("EndScreen")?.GetComponent<Image>();
        if (endScreen != null)
        {
            endScreen.Enabled = true;
            endScreen.SetAlpha(0);
        }
        // The action caption holds its own two-language text.
        if (Transform.ChildCount > 1 && Transform.GetChild(1).ChildCount > 0
            && Transform.GetChild(1).GetChild(0).GameObject.GetComponent<Label>() is { } caption)
            caption.Text = ObjectManager.Variant(caption.Text, lang);
        RebuildClosedTexts();
    }

    /// <summary>Minutes on the clock so far, whether or not this scene has a clock.</summary>
    static int Minutes => Relogio.GetTime();

    public bool IsOpen => Minutes >= winCondition;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        string text = IsOpen ? ObjectManager.Variant(winDialog, lang) : lang == 0 ? failDialogPT : failDialogEN;
        if (objText != null) objText.Text = text;
        dialogBox?.SetActive(true);
        actionDescript?.SetActive(true);
        IsOnCollider = true;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        dialogBox?.SetActive(false);
        actionDescript?.SetActive(false);
        IsOnCollider = false;
    }

    protected override void Update()
    {
        if (InteractPress.Take(IsOnCollider, ref IsInteragirPressed, whileDown: true) && IsOpen) Leave();
        // Only rebuilt when the count moved, so a steady frame builds no strings.
        if (Minutes != builtFor) RebuildClosedTexts();
    }

    int builtFor = int.MinValue;

    void RebuildClosedTexts()
    {
        builtFor = Minutes;
        int left = winCondition - Minutes;
        failDialogPT = "Faltam " + left + " minutos para chegarem";
        failDialogEN = "They'll arrive in " + left + " minutes";
    }

    void Leave()
    {
        if (leaving) return;
        if (!SceneManager.SceneExists(FinaleScene))
        {
            Log.Error($"Old door '{GameObject.Path}' leads to '{FinaleScene}', which is not a scene; it stays shut");
            return;
        }
        leaving = true;
        SceneManager.LoadScene(FinaleScene);
    }
}
