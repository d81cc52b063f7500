using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Story;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The book: its own story told as running text, line by line with typing, its choices as buttons that fade the
/// others away; each choice turns the page. The story dresses the book's keeper (the game state's book parts) and
/// may send it into the hole. At the end it offers to read again or to close the book.
/// </summary>
public class BookManager : MinigameBase
{
    const float LinePause = 0.15f;
    const float BeforeChoices = 0.5f;
    const float BeforeEndButtons = 0.2f;
    const float AfterButtons = 0.3f;
    const float OthersFade = 0.5f;
    const float ChosenFade = 0.3f;
    const float BeforeLeaving = 0.2f;
    const string PictureTag = "picture:";

    static readonly WaitForSeconds linePause = new(LinePause);
    static readonly WaitForSeconds beforeChoices = new(BeforeChoices);
    static readonly WaitForSeconds beforeEndButtons = new(BeforeEndButtons);
    static readonly WaitForSeconds afterButtons = new(AfterButtons);
    static readonly WaitForSecondsRealtime othersFade = new(OthersFade);
    static readonly WaitForSecondsRealtime chosenFade = new(ChosenFade);
    static readonly WaitForSeconds beforeLeaving = new(BeforeLeaving);

    /// <summary>The book of the open scene.</summary>
    public static BookManager? instance;

    public LocalizedInkReferences bookInkReferences = new();
    public Story? story;
    public BodyParts playerParts = new();
    public BodyParts bookParts = new();
    /// <summary>Holds the choice buttons and nothing else.</summary>
    public GameObject? canvas;
    /// <summary>Template of one choice button with a label child.</summary>
    public string buttonTemplate = "";
    /// <summary>Holds the lines shown so far.</summary>
    public GameObject? textBox;
    /// <summary>Template of one line of text, typed by its <see cref="TeleType"/>.</summary>
    public string bookTextTemplate = "";
    public CanvasGroup? buttonsCanvasGroup;
    public GameObject? firstSelection;
    public SceneAssetReference waitingRoomScene = new();
    public FontAsset? standardFont, zhFont;
    /// <summary>The picture on the left page; a line tagged "picture: name" shows art/book/name.svg.</summary>
    public SpriteRenderer? picture;
    /// <summary>The book's keeper drawn on the page, dressed in the book parts.</summary>
    public PartController? keeper;
    /// <summary>The folder of the book's pictures.</summary>
    public string pictureFolder = "art/book/";

    GameManager? gameManager;
    EffectsManager? effectsManager;
    Coroutine? display;
    bool leaving;
    // The buttons of the page take presses.
    bool offering;
    // The lines of the page before the last choice; they are put away when the page turns.
    readonly List<GameObject> page = new();

    protected override void Awake()
    {
        instance = this;
        ClearButtons();
        InputManager.onSwitchedToGamepad += RefreshButtonSelection;
        PauseMenu.onHidden += RefreshButtonSelection;
        CursorManager.ShowCursor();
    }

    protected override void Start()
    {
        base.Start();
        // Made here rather than at creation: the locale is read from the preferences after the first scene wakes.
        StartStory();
        gameManager = GameManager.instance;
        effectsManager = EffectsManager.instance;
        if (gameManager != null)
        {
            playerParts = gameManager.GetBodyParts();
            // The game state's own record: every change the story makes is in the game state at once.
            bookParts = gameManager.GetBookParts();
        }
        effectsManager?.PlayEffect(EffectName.book_open);
        standardFont ??= Resources.Load<FontAsset>(TextLocalizer.k_StandardFontPath);
        zhFont ??= Resources.Load<FontAsset>(TextLocalizer.k_ZhFontPath);
        SetPlayerPartsVariablesInInkStory();
        // The back button is for the pointer: the pad and the keys keep walking the book's own buttons only.
        if (World.FindObjectOfType<MinigameExitButton>()?.GetComponent<Button>() is { } back) back.Navigation.Mode = NavigationMode.None;
        RefreshView();
    }

    protected override void OnDestroy()
    {
        CursorManager.HideCursor();
        CursorManager.ShowBlackArrowCursor();
        InputManager.onSwitchedToGamepad -= RefreshButtonSelection;
        PauseMenu.onHidden -= RefreshButtonSelection;
        if (story != null) story.Error -= OnStoryError;
        if (instance == this) instance = null;
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (InputManager.PlayerControls != null && ExitPressedAtOnce()) ExitBook();
        // A click on the page beside the buttons clears the selection; without one the pad and the keyboard could
        // not go on, so the first button takes it back (not from under the pause menu).
        if (offering && !leaving && !PauseMenu.isPaused && firstSelection != null && !firstSelection.IsDestroyedOrPending
            && EventSystem.Current is { CurrentSelectedGameObject: null } events)
            events.SetSelectedGameObject(firstSelection);
    }

    /// <summary>Makes the story of the current locale anew and watches the variables that dress the book's keeper.</summary>
    public void StartStory()
    {
        if (story != null) story.Error -= OnStoryError;
        story = null;
        var asset = bookInkReferences.GetInkTextAssetForCurrentLocale();
        if (asset == null) return;
        story = Story.FromJson(asset.Text, OnStoryError);
        if (story == null) { Log.Error($"The book story '{asset.Path}' cannot be read; the book stays empty"); return; }
        story.Error += OnStoryError;
        story.ObserveVariable("charHeadIndex", (_, v) => SetPart<HeadType>(v, t => bookParts.headType = t, "head"));
        story.ObserveVariable("charBodyIndex", (_, v) => SetPart<BodyType>(v, t => bookParts.bodyType = t, "body"));
        story.ObserveVariable("charHairIndex", (_, v) => SetPart<HairType>(v, t => bookParts.hairType = t, "hair"));
        story.ObserveVariable("enteredHole", (_, v) => EnterHole(v.AsBool()));
    }

    void SetPart<T>(StoryValue value, Action<T> set, string part) where T : struct, Enum
    {
        int n = value.AsInt();
        var t = (T)Enum.ToObject(typeof(T), n);
        if (!Enum.IsDefined(t)) { Log.Warning($"The book story names {part} {n}, which does not exist; the book's keeper keeps its {part}"); return; }
        set(t);
        // The keeper drawn on the page dresses as the story says.
        if (keeper != null && Component.IsAlive(keeper)) keeper.LoadBodyParts();
    }

    bool storyFailed;

    void OnStoryError(string message, StoryErrorType type)
    {
        if (type == StoryErrorType.Error) { Log.Error("Book story: " + message); storyFailed = true; }
        else Log.Warning("Book story: " + message);
    }

    /// <summary>Tells the story what the player is wearing.</summary>
    public void SetPlayerPartsVariablesInInkStory()
    {
        if (story == null) return;
        story.SetVariable("playerHeadIndex", (int)playerParts.headType);
        story.SetVariable("playerHairIndex", (int)playerParts.hairType);
        story.SetVariable("playerBodyIndex", (int)playerParts.bodyType);
    }

    /// <summary>Clears the buttons and shows what comes next.</summary>
    public void RefreshView()
    {
        ClearButtons();
        if (display != null) StopCoroutine(display);
        display = StartCoroutine(DisplayChoices());
    }

    IEnumerator DisplayChoices()
    {
        if (story == null) yield break;
        storyFailed = false;
        while (pendingLine != null || story.CanContinue)
        {
            string text;
            IReadOnlyList<string> tags;
            if (pendingLine != null) { text = pendingLine; tags = pendingTags!; pendingLine = null; pendingTags = null; }
            else
            {
                text = story.Continue();
                if (storyFailed) yield break;
                tags = story.CurrentTags;
            }
            // A new picture begins a new page, and so does a line the page has no room left for; the reader turns
            // it when done with this one.
            bool turn = HasPicture(tags) && page.Count > 0;
            if (!turn)
            {
                ShowPicture(tags);
                if (text.Trim().Length == 0) continue;
                var teleType = AddLine(text.TrimEnd('\n', '\r') + "\r\n");
                turn = page.Count > 1 && PageOverfull();
                if (turn) TakeBackLastLine();
                else
                {
                    // Alone on its page and still too long, a line is set smaller.
                    if (page.Count == 1) FitOnPage();
                    while (teleType != null && teleType.isTyping) yield return null;
                    yield return linePause;
                    continue;
                }
            }
            pendingLine = text;
            pendingTags = tags;
            yield return beforeChoices;
            if (buttonsCanvasGroup != null) buttonsCanvasGroup.Interactable = false;
            var next = AddButton(LocalizationManager.GetLocalizedString("BOOK_NEXT"), () => StartCoroutine(TurnToNextPage()));
            if (firstSelection == null && next != null) firstSelection = next.GameObject;
            yield return afterButtons;
            if (buttonsCanvasGroup != null) buttonsCanvasGroup.Interactable = true;
            offering = true;
            CursorManager.ShowWhiteArrowCursor();
            RefreshButtonSelection();
            yield break;
        }
        yield return beforeChoices;
        if (buttonsCanvasGroup != null) buttonsCanvasGroup.Interactable = false;
        var choices = story.CurrentChoices;
        if (choices.Count > 0)
        {
            foreach (var choice in choices)
            {
                var c = choice;
                var button = AddButton(choice.Text.Trim(), () => OnClickChoiceButton(c));
                if (firstSelection == null && button != null) firstSelection = button.GameObject;
            }
            yield return afterButtons;
        }
        else
        {
            yield return beforeEndButtons;
            var again = AddButton(LocalizationManager.GetLocalizedString("BOOK_END"), ReadAgain);
            AddButton(LocalizationManager.GetLocalizedString("BOOK_EXIT"), ExitBook);
            if (firstSelection == null && again != null) firstSelection = again.GameObject;
            yield return afterButtons;
        }
        if (buttonsCanvasGroup != null) buttonsCanvasGroup.Interactable = true;
        offering = true;
        CursorManager.ShowWhiteArrowCursor();
        RefreshButtonSelection();
    }

    string? pendingLine;
    IReadOnlyList<string>? pendingTags;

    static bool HasPicture(IReadOnlyList<string> tags)
    {
        foreach (var tag in tags) if (tag.Trim().StartsWith(PictureTag, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    IEnumerator TurnToNextPage()
    {
        offering = false;
        firstSelection = null;
        EventSystem.Current?.SetSelectedGameObject(null);
        if (canvas != null)
            foreach (var child in Children(canvas.Transform))
            {
                if (child.GameObject.GetComponent<Button>() is { } b) b.Interactable = false;
                if (child.GameObject.GetComponentInChildren<Label>() is { } label) FadeOut(label, ChosenFade);
            }
        effectsManager?.PlayEffect(EffectName.book_flip);
        yield return chosenFade;
        TurnPage();
        RefreshView();
    }

    void ReadAgain()
    {
        offering = false;
        firstSelection = null;
        pendingLine = null;
        pendingTags = null;
        TurnPage();
        StartStory();
        SetPlayerPartsVariablesInInkStory();
        // The back button is for the pointer: the pad and the keys keep walking the book's own buttons only.
        if (World.FindObjectOfType<MinigameExitButton>()?.GetComponent<Button>() is { } back) back.Navigation.Mode = NavigationMode.None;
        RefreshView();
    }

    TeleType? AddLine(string text)
    {
        if (textBox == null) return null;
        var go = GameObject.Instantiate(bookTextTemplate, textBox.Transform);
        if (go == null) { Log.Error($"BookManager on '{GameObject.Path}' cannot make a line from '{bookTextTemplate}'"); return null; }
        page.Add(go);
        var label = go.GetComponent<Label>() ?? go.GetComponentInChildren<Label>();
        if (label != null) { label.Font = CurrentFont(); label.Text = text; }
        var teleType = go.GetComponent<TeleType>();
        teleType?.ResetDisplay();
        return teleType;
    }

    // The page's lines take more than the page's text area: the choices below would be written over.
    bool PageOverfull()
    {
        if (textBox?.GetComponent<VerticalLayoutGroup>() is not { } lines || textBox.GetComponent<RectTransform>() is not { } area) return false;
        var size = area.Rect.Size;
        return lines.GetPreferredHeight(size.X) > size.Y + 0.5f;
    }

    void TakeBackLastLine()
    {
        var last = page[^1];
        page.RemoveAt(page.Count - 1);
        last.Transform.SetParent(null, worldPositionStays: false);
        GameObject.Destroy(last);
    }

    const float SmallestLineSize = 12f;

    void FitOnPage()
    {
        if (page[0].GetComponentInChildren<Label>() is not { } label) return;
        while (PageOverfull() && label.FontSize > SmallestLineSize) label.FontSize = MathF.Max(SmallestLineSize, label.FontSize * 0.92f);
    }

    Button? AddButton(string caption, Action onClick)
    {
        if (canvas == null) return null;
        var go = GameObject.Instantiate(buttonTemplate, canvas.Transform);
        if (go == null) { Log.Error($"BookManager on '{GameObject.Path}' cannot make a button from '{buttonTemplate}'"); return null; }
        var label = go.GetComponentInChildren<Label>();
        if (label != null) { label.Font = CurrentFont(); label.Text = caption; }
        var button = go.GetComponent<Button>();
        if (button != null) button.Click += onClick;
        return button;
    }

    static Transform[] Children(Transform t)
    {
        var all = new Transform[t.ChildCount];
        for (int i = 0; i < all.Length; i++) all[i] = t.GetChild(i);
        return all;
    }

    void ClearButtons()
    {
        offering = false;
        if (canvas == null) return;
        // Buttons destroyed at the end of the frame must not count among the new ones.
        foreach (var child in Children(canvas.Transform)) { child.SetParent(null, worldPositionStays: false); GameObject.Destroy(child.GameObject); }
    }

    FontAsset? CurrentFont() => LocalizationManager.currentLocale == LocalizationLocale.ZH ? zhFont : standardFont;

    void ShowPicture(IReadOnlyList<string> tags)
    {
        if (picture == null) return;
        foreach (var tag in tags)
        {
            var t = tag.Trim();
            if (!t.StartsWith(PictureTag, StringComparison.OrdinalIgnoreCase)) continue;
            var name = t[PictureTag.Length..].Trim();
            var path = pictureFolder + name + ".svg";
            var texture = Resources.Exists(path) ? Resources.Load<Texture>(path) : null;
            if (texture == null) { Log.Warning($"The book has no picture '{name}'"); continue; }
            picture.Texture = texture;
        }
    }

    /// <summary>A chosen button: the others fade, then the chosen one, and the story goes on.</summary>
    public void OnClickChoiceButton(StoryChoice choice)
    {
        offering = false;
        firstSelection = null;
        EventSystem.Current?.SetSelectedGameObject(null);
        StartCoroutine(ChoiceAnim(choice));
    }

    IEnumerator ChoiceAnim(StoryChoice choice)
    {
        if (canvas == null || story == null) yield break;
        var buttons = Children(canvas.Transform);
        Label? chosen = null;
        for (int i = buttons.Length - 1; i >= 0; i--)
        {
            var go = buttons[i].GameObject;
            if (go.GetComponent<Button>() is { } b) b.Interactable = false;
            var label = go.GetComponentInChildren<Label>();
            if (i == choice.Index) chosen = label;
            else if (label != null) FadeOut(label, OthersFade);
        }
        yield return othersFade;
        if (chosen != null) FadeOut(chosen, ChosenFade);
        effectsManager?.PlayEffect(EffectName.book_flip);
        yield return chosenFade;
        TurnPage();
        story.ChooseChoiceIndex(choice.Index);
        RefreshView();
    }

    static void FadeOut(Label label, float seconds)
    {
        var from = label.Color;
        Tween.Value(from.A, 0f, seconds, a => label.Color = from.WithAlpha(a)).SetTarget(label.GameObject).SetUnscaled();
    }

    // The lines of the page just read are put away, not thrown away: the book keeps all it has told.
    void TurnPage()
    {
        foreach (var line in page) if (!line.IsDestroyed) line.SetActive(false);
        page.Clear();
    }

    /// <summary>Gives the selection to the first button (game pads and keyboards need one).</summary>
    public void RefreshButtonSelection()
    {
        if (firstSelection != null && !firstSelection.IsDestroyed) EventSystem.Current?.SetSelectedGameObject(firstSelection);
    }

    /// <summary>Climbing into the hole, the first time, completes its achievement.</summary>
    public void EnterHole(bool hasEntered)
    {
        if (hasEntered) ManagerLinks.CompleteAchievementOnce("ACH_12");
    }

    public void ChangeHead(int index) => bookParts.headType = (HeadType)index;
    public void ChangeHair(int index) => bookParts.hairType = (HairType)index;
    public void ChangeBody(int index) => bookParts.bodyType = (BodyType)index;

    /// <summary>Closes the book and goes back to the waiting room (once).</summary>
    public void ExitBook()
    {
        if (leaving) return;
        var scene = waitingRoomScene?.SceneName;
        if (string.IsNullOrEmpty(scene) || !SceneManager.SceneExists(scene))
        {
            Log.Error($"The book leads back to '{scene}', which is not a scene; it stays open");
            return;
        }
        leaving = true;
        StartCoroutine(Leave(scene!));
    }

    IEnumerator Leave(string scene)
    {
        var name = SceneManager.ActiveSceneName;
        yield return beforeLeaving;
        var objects = ObjectManager.instance;
        if (objects != null) objects.SetPreviousScene(name);
        effectsManager?.PlayEffect(EffectName.book_close);
        if (gameManager != null)
        {
            gameManager.SetBookParts(bookParts);
            gameManager.SetPreviousScene(name);
        }
        SceneManager.LoadScene(scene);
    }
}
