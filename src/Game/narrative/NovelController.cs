using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The little novel from the bedside table: three chapters of three pages, each with a picture and a two-line caption.
/// A chapter more opens each time the wardrobe room has been left; the big page numbers, read in order, are the
/// telephone number. Pages turn with Move (keys, stick, pad) or the arrow buttons (mouse, finger); the exit closes it.
/// </summary>
public class NovelController : MinigameBase
{
    public const int k_Chapters = 3;
    public const int k_PagesPerChapter = 3;
    public const int k_Pages = k_Chapters * k_PagesPerChapter;
    public const string k_ShelfCount = "shelf";
    public const string k_ExitScene = "Room";
    public const string k_Achievement = "ACH_05";
    public const string k_TextSuffix = "_Sid";
    public const string k_CaptionsSuffix = "_Sid_Illustrations";
    /// <summary>The string-table key of the chapter heading; "{0}" in it stands for the chapter's number.</summary>
    public const string k_ChapterHeadingKey = "NOVEL_CHAPTER";
    public const float k_PushThreshold = 0.1f;
    const int k_SettleFrames = 1;

    /// <summary>The novel's text of the locale that was read last.</summary>
    public TextAsset? novelTextAsset;
    /// <summary>Page texts by chapter and page.</summary>
    public string[,] dividedText = EmptyPages();
    /// <summary>The pictures' captions, in reading order.</summary>
    public string[] captions = EmptyCaptions();
    /// <summary>The nine pictures, in reading order (set by the scene).</summary>
    public Texture?[] sprites = new Texture?[k_Pages];
    public int currentChapter, currentPage, maxChapter;
    /// <summary>The number the pages spell; always the shared setting, taken as the novel opens.</summary>
    public string phoneNumber = "";
    public Label? tmpro, pageNumber, chapterNumber, imageCaption;
    public Image? illustration;
    public FontAsset? standardFont, zhFont;
    /// <summary>Not read: the captions come from the locale's own file.</summary>
    public TextAsset? imageCaptionsAsset;
    /// <summary>The arrow buttons beside the pages, for a mouse or a finger.</summary>
    public Button? previousButton, nextButton;

    bool leaving, opened;
    int openFrame;
    string? checkedNumber;

    protected override void Awake()
    {
        if (previousButton != null) previousButton.Click += PreviousPage;
        if (nextButton != null) nextButton.Click += NextPage;
        LocalizationManager.onLocaleChanged += OnLocaleChanged;
        PauseMenu.onHidden += CloseTouchOverlay;
        CursorManager.ShowCursor();
    }

    protected override void Start()
    {
        base.Start();
        openFrame = Time.FrameCount;
        standardFont ??= Resources.Load<FontAsset>(TextLocalizer.k_StandardFontPath);
        zhFont ??= Resources.Load<FontAsset>(TextLocalizer.k_ZhFontPath);
        ApplyFonts();
        EffectsManager.instance?.PlayEffect(EffectName.book_open);
        phoneNumber = GameTuning.TelephoneNumber;
        LoadTexts(LocalizationManager.currentLocale);
        ChooseChapter();
        opened = true;
        ShowPage();
        CloseTouchOverlay();
    }

    // The arrows and the back button are the touch controls here; the overlay's pad would cover the captions and
    // the page corners. It opens again with the next scene.
    static void CloseTouchOverlay() => MobileControls.Instance?.CloseControls();

    protected override void OnDestroy()
    {
        if (previousButton != null) previousButton.Click -= PreviousPage;
        if (nextButton != null) nextButton.Click -= NextPage;
        LocalizationManager.onLocaleChanged -= OnLocaleChanged;
        PauseMenu.onHidden -= CloseTouchOverlay;
        CursorManager.HideCursor();
        CursorManager.ShowBlackArrowCursor();
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (leaving) return;
        if (ExitPressedAtOnce()) { Leave(); return; }
        // A click on the right page turns on, on the left one back (the arrows are buttons and take their own clicks).
        if (PointerPlay.ClickedAt is { } at)
        {
            if (at.X >= Screen.Width / 2f) NextPage();
            else PreviousPage();
            return;
        }
        var move = Controls?.Minigame.Move;
        if (move == null) return;
        // The map switched on as the novel opened reports a stick still held from the walk up to the bedside table
        // as a fresh press in the next frame: that is not a page turn.
        if (Time.FrameCount - openFrame <= k_SettleFrames || !move.WasPressedThisFrame()) return;
        float x = move.ReadValue<Vector2>().X;
        if (x > k_PushThreshold) NextPage();
        else if (x < -k_PushThreshold) PreviousPage();
    }

    /// <summary>The chapter to open at: one more for each time the wardrobe room was left, up to the last.</summary>
    public void ChooseChapter()
    {
        Log.Info("Get current chapter");
        if (GameManager.TryGetSceneCount(k_ShelfCount, out var count))
        {
            Log.Info("Shelf count: " + count);
            maxChapter = Math.Clamp(count, 0, k_Chapters - 1);
        }
        else maxChapter = 0;
        currentChapter = maxChapter;
        currentPage = 0;
    }

    /// <summary>Turns one page on, into the next readable chapter after a chapter's last page.</summary>
    public void NextPage()
    {
        if (leaving) return;
        if (currentPage < k_PagesPerChapter - 1) currentPage++;
        else if (currentChapter < maxChapter) { currentChapter++; currentPage = 0; }
        else return;
        Turned();
    }

    /// <summary>Turns one page back, into the previous chapter's last page from a chapter's first.</summary>
    public void PreviousPage()
    {
        if (leaving) return;
        if (currentPage > 0) currentPage--;
        else if (currentChapter > 0) { currentChapter--; currentPage = k_PagesPerChapter - 1; }
        else return;
        Turned();
    }

    void Turned()
    {
        EffectsManager.instance?.PlayEffect(EffectName.book_flip);
        ShowPage();
    }

    /// <summary>Shows the open page: its text, its number, the chapter's heading, its picture and caption.</summary>
    public void ShowPage()
    {
        currentChapter = Math.Clamp(currentChapter, 0, k_Chapters - 1);
        currentPage = Math.Clamp(currentPage, 0, k_PagesPerChapter - 1);
        int at = currentChapter * k_PagesPerChapter + currentPage;
        if (tmpro != null) tmpro.Text = dividedText[currentChapter, currentPage] ?? "";
        if (pageNumber != null) pageNumber.Text = Digit(at);
        if (chapterNumber != null) chapterNumber.Text = LocalizationManager.GetLocalizedString(k_ChapterHeadingKey).Replace("{0}", (currentChapter + 1).ToString());
        if (illustration != null) illustration.Texture = at < sprites.Length ? sprites[at] : null;
        if (imageCaption != null) imageCaption.Text = at < captions.Length ? captions[at] ?? "" : "";
        if (previousButton != null) previousButton.GameObject.SetActive(currentChapter > 0 || currentPage > 0);
        if (nextButton != null) nextButton.GameObject.SetActive(currentPage < k_PagesPerChapter - 1 || currentChapter < maxChapter);
        if (currentChapter == k_Chapters - 1 && currentPage == k_PagesPerChapter - 1)
            ManagerLinks.CompleteAchievementOnce(k_Achievement);
    }

    // The printed number of a page; a number that is not nine digits prints nothing where it has no digit.
    string Digit(int at)
    {
        phoneNumber ??= "";
        if (phoneNumber != checkedNumber)
        {
            checkedNumber = phoneNumber;
            if (phoneNumber.Length != GameTuning.k_TelephoneDigits || !phoneNumber.All(char.IsAsciiDigit))
                Log.Error($"The novel's number \"{phoneNumber}\" is not {GameTuning.k_TelephoneDigits} digits; pages without a digit print none");
        }
        return at < phoneNumber.Length && char.IsAsciiDigit(phoneNumber[at]) ? phoneNumber[at].ToString() : "";
    }

    void LoadTexts(LocalizationLocale locale)
    {
        var textName = LocalizationManager.ResourceName(locale, k_TextSuffix);
        var captionsName = LocalizationManager.ResourceName(locale, k_CaptionsSuffix);
        novelTextAsset = Resources.Load<TextAsset>(textName);
        if (novelTextAsset == null) Log.Error($"The novel has no text '{textName}'; its pages are blank");
        dividedText = ParseNovel(novelTextAsset?.Text, textName);
        var captionsAsset = Resources.Load<TextAsset>(captionsName);
        if (captionsAsset == null) Log.Error($"The novel has no captions '{captionsName}'; its pictures go without");
        captions = ParseCaptions(captionsAsset?.Text, captionsName);
    }

    /// <summary>
    /// The novel's text: pieces between "/" (the first is a heading and not shown) are the chapters, pieces of a
    /// chapter between "}" its pages. Pages are trimmed; a page or chapter the text lacks is blank, and logged.
    /// </summary>
    public static string[,] ParseNovel(string? text, string source)
    {
        var pages = EmptyPages();
        if (text == null) return pages;
        var chapters = text.Split('/');
        if (chapters.Length < k_Chapters + 1)
            Log.Error($"{source}: {Math.Max(0, chapters.Length - 1)} chapters where the novel has {k_Chapters}; the rest are blank");
        for (int c = 0; c < k_Chapters && c + 1 < chapters.Length; c++)
        {
            var pieces = chapters[c + 1].Split('}');
            if (pieces.Length < k_PagesPerChapter)
                Log.Error($"{source}: chapter {c + 1} has {pieces.Length} pages where it should have {k_PagesPerChapter}; the rest are blank");
            for (int p = 0; p < k_PagesPerChapter && p < pieces.Length; p++) pages[c, p] = pieces[p].Trim();
        }
        return pages;
    }

    /// <summary>
    /// The captions: three lines each, two shown and one between captions. A caption the file lacks is blank, and
    /// logged; a caption of one line is that line alone.
    /// </summary>
    public static string[] ParseCaptions(string? text, string source)
    {
        var result = EmptyCaptions();
        if (text == null) return result;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int needed = k_Pages * 3 - 1;
        if (lines.Length < needed) Log.Error($"{source}: {lines.Length} lines where {k_Pages} captions take {needed}; the captions past the end are blank");
        for (int i = 0; i < k_Pages; i++)
        {
            var first = Line(lines, 3 * i);
            var second = Line(lines, 3 * i + 1);
            result[i] = second.Length == 0 ? first : first.Length == 0 ? second : first + "\n" + second;
            if (Line(lines, 3 * i + 2).Length > 0)
                Log.Warning($"{source} (line {3 * i + 3}): a caption takes two lines and the next is left empty; this one is not");
        }
        return result;
    }

    static string Line(string[] lines, int i) => i < lines.Length ? lines[i].Trim() : "";

    static string[,] EmptyPages()
    {
        var pages = new string[k_Chapters, k_PagesPerChapter];
        for (int c = 0; c < k_Chapters; c++)
            for (int p = 0; p < k_PagesPerChapter; p++) pages[c, p] = "";
        return pages;
    }

    static string[] EmptyCaptions() => Enumerable.Repeat("", k_Pages).ToArray();

    // A language chosen from the pause menu's options turns the same page in the other language.
    void OnLocaleChanged()
    {
        if (!opened) return; // the first page is shown as the novel opens, in the language of then
        ApplyFonts();
        LoadTexts(LocalizationManager.currentLocale);
        ShowPage();
    }

    void ApplyFonts()
    {
        var font = LocalizationManager.currentLocale == LocalizationLocale.ZH ? zhFont : standardFont;
        if (tmpro != null && font != null) tmpro.Font = font;
        if (imageCaption != null && font != null) imageCaption.Font = font;
    }

    void Leave()
    {
        leaving = true;
        EffectsManager.instance?.PlayEffect(EffectName.book_close);
        TryLeave(k_ExitScene);
    }
}
