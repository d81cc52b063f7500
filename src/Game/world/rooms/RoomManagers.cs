using Engine.Core;
using Engine.Rendering;

namespace Vantor;

/// <summary>The bedroom: the dove comes when there is a letter or a drawing to send.</summary>
public class BedroomManager : Component
{
    public const string DrawingFlag = "hasDrawing";

    public GameObject? dove;

    protected override void Start()
    {
        var game = GameManager.instance;
        bool somethingToSend = game != null && (!string.IsNullOrEmpty(game.GetCurrentText()) || game.CheckFlag(DrawingFlag));
        if (somethingToSend) EffectsManager.instance?.PlayEffect(EffectName.chirp);
        dove?.SetActive(somethingToSend);
    }
}

/// <summary>The hall: entering it is an achievement, and the crates go once the board game is won.</summary>
public class HallManager : Component
{
    public const string WonBoardFlag = "hasWonBoard";
    public const string EnteredAchievement = "ACH_06";

    public GameObject? blockage;
    public SpriteRenderer? spriteRenderer;

    protected override void Start()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        ManagerLinks.CompleteAchievementOnce(EnteredAchievement);
        if (GameManager.instance?.CheckFlag(WonBoardFlag) == true) blockage?.SetActive(false);
    }
}

/// <summary>The kitchen: the pile by the sink shows the story's count of dirty dishes.</summary>
public class KitchenManager : Component
{
    public SpriteRenderer? dishesRenderer;
    public Texture?[] dishesSprites = Array.Empty<Texture?>();

    // In the first frame's update rather than at start: by then the scene's own story manager has made its stories.
    protected override void Update()
    {
        Enabled = false;
        if (dishesRenderer == null || dishesSprites.Length == 0) return;
        int count = InkManager.instance?.GetDishesCount() ?? 0;
        dishesRenderer.Texture = dishesSprites[PileIndex(count, dishesSprites.Length)];
    }

    /// <summary>The picture for a count: more dishes than pictures show the last, a negative count the first.</summary>
    public static int PileIndex(int count, int pictures) => Math.Clamp(count, 0, Math.Max(0, pictures - 1));
}

/// <summary>The living room: fades in from black on the first visit of a game.</summary>
public class LivingRoomManager : Component
{
    public const string SceneKey = "livingroom";
    public const float FirstVisitFade = 1.5f;

    /// <summary>Hidden when the room loads; the living room leaves it empty, its typewriter being the one to type on.</summary>
    public GameObject? typewriter;
    public GameObject? painting;

    // In the first frame's update: the door's shorter arrival fade has begun at start, and this one takes over.
    protected override void Update()
    {
        Enabled = false;
        if (!GameManager.HasSceneCount(SceneKey)) EffectsManager.instance?.FadeToBlack(true, FirstVisitFade);
        typewriter?.SetActive(false);
        painting?.SetActive(true);
    }
}

/// <summary>The waiting room: reaching it completes the title. The book is offered in every language: it is written in
/// Chinese too, and without it a Chinese player could never climb into its hole or match the mirror.</summary>
public class WaitingRoomManager : Component
{
    public const string FinishedTitleKey = "HasFinishedTitle";

    /// <summary>The book on the bench; kept for the scene data, it is no longer hidden in any language.</summary>
    public GameObject? book;

    protected override void Start()
    {
        if (VantorPrefs.Initialized) MarkTitleFinished();
        else VantorPrefs.onInitialized += MarkTitleFinished;
    }

    // A store still loading gets the mark as soon as it is ready.
    void MarkTitleFinished()
    {
        VantorPrefs.onInitialized -= MarkTitleFinished;
        VantorPrefs.SetInt(FinishedTitleKey, 1);
    }

    protected override void OnDestroy() => VantorPrefs.onInitialized -= MarkTitleFinished;
}

/// <summary>The wardrobe's shelf of heads: taking the last one is an achievement.</summary>
public class ShelfManager : Component
{
    public const string EmptyShelfAchievement = "ACH_10";

    public int headCount = 18;

    public void RemoveHead()
    {
        if (headCount <= 0) return;
        headCount--;
        if (headCount == 0) ManagerLinks.CompleteAchievementOnce(EmptyShelfAchievement);
    }
}
