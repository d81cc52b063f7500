using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Story;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The fishing board game: sail the boat up to six squares a turn, then roll the black die against the points
/// left. A higher black die deals a bait card; otherwise a fish bites and a card must be played on it, and the
/// board's own story says whether the bait caught it. The last square wins the game and opens the hall.
/// </summary>
public class BoardManager : MinigameBase
{
    public const string WonFlag = "hasWonBoard";
    public const int MaxPoints = 6;
    public const float RaiseScale = 1f, WhiteRestScale = 0.83f, BlackRestScale = 0.86f;
    /// <summary>How long a roll lasts from the press until the black die has left the table.</summary>
    public const float RollSeconds = 4.9f;
    /// <summary>How long a card play lasts until the boat may sail again.</summary>
    public const float PlaySeconds = 3.9f;

    public BoardPhase currentPhase;
    public DiceController? whiteDice, blackDice;
    public LineRenderer? path;
    public BoatController? boat;
    public int currentRoll;
    public int movementPoints;
    public int currentBoatPosition;
    public int stepsCount;
    public int selectedCard;
    /// <summary>The container whose children are the cards in hand, in order.</summary>
    public GameObject? hand;
    public List<BaitCard> baitCards = new();
    public Story? story;
    public Label? masterText;
    public LocalizedInkReferences boardgameInkReferences = new();
    public FishCard? fishCard;
    public int currentFish;
    public string[] fishNames = ["", "", ""];
    public Label? fishCounter;
    public PhaseArrow? phaseArrow;
    /// <summary>The template a new bait card is made from.</summary>
    public string baitTemplate = "board/baitCard";
    public FontAsset? standardFont, zhFont;
    public AudioClip?[] waterClips = Array.Empty<AudioClip?>();
    public AudioClip? biteClip, arriveClip, swooshClip;
    public AudioSource? audioSource;
    /// <summary>The string-table key of the verdict once the boat is home.</summary>
    public const string k_ArriveKey = "BOARD_ARRIVE";
    public string hallScene = "Hall";

    bool setUp, rolling, playing, arrived;
    // The square a click sails to, a step a frame so each step's glide and sound play as the keys' do; -1 for none.
    int sailTo = -1;

    /// <summary>True while a roll, a card play or the winning sequence holds the board's input.</summary>
    public bool IsBusy => rolling || playing || arrived;

    // Set-up happens on the first frame, once every object of the scene has started.
    protected override void Update()
    {
        if (!setUp) { SetUp(); return; }
        var controls = InputManager.PlayerControls;
        if (controls == null) return;
        var move = controls.Minigame.Move;
        bool moved = move.WasPressedThisFrame();
        bool interact = controls.Minigame.Interact.WasPressedThisFrame();
        if (moved || interact) sailTo = -1;
        // A click on a square sails there as far as the points go; elsewhere it rolls the die; on a card in hand it
        // chooses that card.
        if (PointerPlay.ClickedAt is { } clicked)
        {
            if (currentPhase == BoardPhase.movement && SquareAt(clicked) is int square) sailTo = square;
            else interact = true;
            if (currentPhase == BoardPhase.bait && CardAt(clicked) is int card && card != selectedCard)
            {
                baitCards[selectedCard].SetSortingOrder(selectedCard);
                selectedCard = card;
                baitCards[card].Select();
            }
        }
        if (sailTo >= 0 && !moved && !interact)
        {
            SailTowards();
            return;
        }
        if (!moved && !interact) return;

        if (currentPhase == BoardPhase.movement && !rolling && !playing && !arrived)
        {
            if (moved) Step(move.ReadValue<Vector2>().X);
            else StartCoroutine(BlackDiceRoll());
        }
        else if (currentPhase == BoardPhase.bait && !playing && !arrived)
        {
            if (moved) ChangeSelection(move.ReadValue<Vector2>().X);
            else ChooseCard(selectedCard);
        }
    }

    // The card in hand under a window point, the one drawn on top first.
    int? CardAt(Vector2 screen)
    {
        if (Camera.Main is not { } cam) return null;
        var w = cam.ScreenToWorld(screen);
        for (int i = baitCards.Count - 1; i >= 0; i--)
        {
            var card = baitCards[i];
            if (card == null || card.IsDestroyed || card.GetComponent<RectTransform>() is not { } rect) continue;
            var c = card.GetComponent<Canvas>();
            var p = c != null ? c.ScreenToCanvas(screen) : new Vector2(w.X, w.Y);
            if (rect.CanvasRect.Contains(p)) return i;
        }
        return null;
    }

    void SailTowards()
    {
        if (currentPhase != BoardPhase.movement || rolling || playing || arrived) { sailTo = -1; return; }
        int before = movementPoints;
        if (sailTo > currentBoatPosition) Step(1);
        else if (sailTo < currentBoatPosition) Step(-1);
        if (movementPoints == before || sailTo == currentBoatPosition) sailTo = -1;
    }

    // The square of the path under a window point: the nearest, if nearer than halfway to the next.
    int? SquareAt(Vector2 screen)
    {
        if (Camera.Main is not { } cam || path == null || stepsCount == 0) return null;
        var w = cam.ScreenToWorld(screen);
        var at = new Vector2(w.X, w.Y);
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < stepsCount; i++)
        {
            float d = Vector2.DistanceSquared(at, path.GetWorldPoint(i));
            if (d < bestD) { bestD = d; best = i; }
        }
        int next = best + 1 < stepsCount ? best + 1 : best - 1;
        if (next < 0) return best;
        float half = Vector2.Distance(path.GetWorldPoint(best), path.GetWorldPoint(next)) / 2f;
        return bestD <= half * half ? best : null;
    }

    void SetUp()
    {
        setUp = true;
        base.Start();
        currentPhase = BoardPhase.dice_roll;
        audioSource ??= GetComponent<AudioSource>();
        path ??= World.FindObjectOfType<LineRenderer>();
        boat ??= World.FindObjectOfType<BoatController>();
        phaseArrow ??= World.FindObjectOfType<PhaseArrow>();
        stepsCount = path?.PointCount ?? 0;
        if (stepsCount == 0) Log.Error($"Board '{GameObject.Path}' has no path to sail; the boat stays where it is");

        story = LoadStory();
        if (masterText != null)
        {
            masterText.Text = "";
            masterText.Font = LocalizationManager.currentLocale == LocalizationLocale.ZH ? zhFont : standardFont;
        }
        fishCard?.Hide();
        for (int i = 0; i < fishNames.Length; i++) fishNames[i] = story?.HasVariable($"fish{i}") == true ? story.GetString($"fish{i}") : "";
        if (fishCounter != null) fishCounter.Text = "0";

        UpdateHand();
        ResetBoat();
        ResetWhiteDice();
        blackDice?.SetDice(0);
        phaseArrow?.SetToSail();
        currentPhase = BoardPhase.movement;
    }

    // Start is the set-up's: it runs on the first frame, after every card of the scene has dealt itself.
    protected override void Start() { }

    Story? LoadStory()
    {
        var asset = boardgameInkReferences.GetInkTextAssetForCurrentLocale();
        if (asset == null) return null;
        var s = Story.FromJson(asset.Text, (m, t) => { if (t == StoryErrorType.Warning) Log.Warning(m); else Log.Error(m); });
        if (s == null) Log.Error($"The board story '{asset.Path}' cannot be read; the board has no prompts");
        return s;
    }

    void Step(float x)
    {
        if (x > 0.1f)
        {
            if (movementPoints <= 0) return;
            movementPoints--;
            MoveBoat(1);
        }
        else
        {
            if (movementPoints >= MaxPoints) return;
            movementPoints++;
            MoveBoat(-1);
        }
        whiteDice?.SetDice(movementPoints);
    }

    public void MoveBoat(int nOfSteps)
    {
        int target = currentBoatPosition + nOfSteps;
        if (target < 0) { currentBoatPosition = 0; return; }
        if (target >= stepsCount) { currentBoatPosition = Math.Max(0, stepsCount - 1); return; }
        currentBoatPosition = target;
        if (boat != null && path != null)
            boat.Transform.MoveTo(path.GetWorldPoint(target), 0.2f).SetEase(Ease.OutSine);
        if (target == stepsCount - 1)
        {
            GameManager.instance?.SetFlag(WonFlag, true);
            Arrive();
        }
        boat?.PlayPieceEffect();
    }

    /// <summary>The roll sequence: the black die against the points left.</summary>
    public IEnumerator BlackDiceRoll()
    {
        rolling = true;
        var black = blackDice;
        black?.GameObject.SetActive(true);
        var rest = black?.Transform.Position ?? Vector3.Zero;
        currentRoll = RandomSource.Range(0, 5);
        PlaySplash();
        yield return new WaitForSeconds(0.3f);

        black?.Roll(currentRoll);
        yield return new WaitForSeconds(2f);

        bool blackWins = currentRoll >= movementPoints;
        (blackWins ? black : whiteDice)?.Transform.ScaleTo(RaiseScale, 0.8f).SetEase(Ease.OutBounce);
        yield return new WaitForSeconds(0.8f);

        if (!blackWins)
        {
            PlayBite();
            whiteDice?.Transform.ScaleTo(WhiteRestScale, 0.8f).SetEase(Ease.OutQuad);
            DrawFish();
            // A fish never bites an empty hand: a card is dealt first.
            if (baitCards.Count == 0)
            {
                DrawBait();
                UpdateHand();
            }
            selectedCard = 0;
            if (baitCards.Count > 0) baitCards[0].Select();
            currentPhase = BoardPhase.bait;
            phaseArrow?.SetToBait();
        }
        else
        {
            black?.Transform.ScaleTo(BlackRestScale, 0.8f).SetEase(Ease.OutQuad);
            phaseArrow?.FullRotate();
            DrawBait();
            UpdateHand();
            ResetWhiteDice();
            currentPhase = BoardPhase.movement;
        }
        yield return new WaitForSeconds(1f);

        black?.Transform.MoveTo(new Vector2(rest.X, 8f), 0.8f).SetEase(Ease.InQuad);
        yield return new WaitForSeconds(0.8f);

        if (black != null)
        {
            Tween.Kill(black.Transform);
            black.Transform.Position = rest;
            black.GameObject.SetActive(false);
        }
        rolling = false;
    }

    public void DrawFish()
    {
        currentFish = RandomSource.Range(0, 3);
        if (story != null)
        {
            story.SetVariable("currentFish", currentFish);
            ShowPrompt("bait_phase");
        }
        fishCard?.Show();
        fishCard?.Draw(fishNames[currentFish], currentFish);
    }

    void ChangeSelection(float x)
    {
        if (baitCards.Count == 0) return;
        selectedCard = Math.Clamp(selectedCard, 0, baitCards.Count - 1);
        var card = baitCards[selectedCard];
        card.Unselect();
        card.SetSortingOrder(selectedCard);
        selectedCard += x > 0.1f ? 1 : -1;
        if (selectedCard >= baitCards.Count) selectedCard = 0;
        else if (selectedCard < 0) selectedCard = baitCards.Count - 1;
        baitCards[selectedCard].Select();
    }

    /// <summary>Plays the selected card on the fish that bit; the argument is not read.</summary>
    public void ChooseCard(int card)
    {
        if (playing || baitCards.Count == 0) return;
        StartCoroutine(PlayCard());
    }

    IEnumerator PlayCard()
    {
        playing = true;
        selectedCard = Math.Clamp(selectedCard, 0, baitCards.Count - 1);
        var card = baitCards[selectedCard];
        // The card leaves the hand at once, so nothing can play or select it again.
        baitCards.RemoveAt(selectedCard);
        card.Transform.SetParent(hand?.Transform.Parent);
        card.Play();

        int before = ReadFishAmount();
        if (story != null)
        {
            ShowPrompt(card.baitType.ToString());
            if (masterText != null) { masterText.Enabled = false; masterText.Enabled = true; }
            if (story.CurrentChoices.Count > 0)
            {
                story.ChooseChoiceIndex(0);
                if (story.CanContinue) story.ContinueMaximally();
            }
        }
        yield return new WaitForSeconds(0.6f);

        int after = ReadFishAmount();
        if (after > before) fishCard?.CaughtFish(); else fishCard?.LostFish();
        if (fishCounter != null) fishCounter.Text = after.ToString();
        yield return new WaitForSeconds(3f);

        UpdateHand();
        yield return new WaitForSeconds(0.3f);

        currentPhase = BoardPhase.movement;
        phaseArrow?.SetToSail();
        ResetWhiteDice();
        playing = false;
    }

    int ReadFishAmount() => story != null && story.HasVariable("fishAmount") ? story.GetInt("fishAmount") : 0;

    // Jumps the story to a knot and shows the first choice it offers there.
    void ShowPrompt(string knot)
    {
        if (story == null) return;
        if (!story.HasPath(knot)) { Log.Error($"The board story has no knot '{knot}'"); return; }
        story.ChoosePathString(knot);
        if (story.CanContinue) story.ContinueMaximally();
        var choices = story.CurrentChoices;
        if (masterText != null) masterText.Text = choices.Count > 0 ? choices[0].Text.Trim() : "";
    }

    /// <summary>Deals a new card at the end of the hand.</summary>
    public void DrawBait()
    {
        if (hand == null) return;
        var made = GameObject.Instantiate(baitTemplate, hand.Transform);
        if (made == null) { Log.Error($"Board '{GameObject.Path}': no bait card template '{baitTemplate}'"); return; }
        made.GetComponent<BaitCard>()?.PlayDraw();
    }

    public void UpdateHand()
    {
        baitCards.Clear();
        if (hand != null)
            for (int i = 0; i < hand.Transform.ChildCount; i++)
                if (hand.Transform.GetChild(i).GameObject.GetComponent<BaitCard>() is { IsPlayed: false } card) baitCards.Add(card);
        ArrangeHand();
    }

    public void ArrangeHand()
    {
        int n = baitCards.Count;
        float scale = CardScale(n);
        for (int i = 0; i < n; i++)
        {
            baitCards[i].MoveToSlot(SlotOf(i, n), 0.3f);
            baitCards[i].SetHandScale(scale);
            baitCards[i].SetSortingOrder(i);
        }
    }

    /// <summary>Where the hand starts, the most it may reach before the deck, and the room one card needs (world).</summary>
    public const float HandLeft = -1.66f, HandRight = 5.9f, CardPitch = 1.8f, HandY = -3.92f;

    /// <summary>Where card i of n sits in the hand (world): side by side while they fit before the deck, closer and
    /// smaller after, so that no card covers another's name.</summary>
    public static Vector2 SlotOf(int i, int n) => new(HandLeft + CardStep(n) * i, HandY);

    // A few cards share six units; more than fit side by side that way spread to the deck, and shrink past that.
    static float CardStep(int n) => n <= 1 || 6f / n >= CardPitch ? 6f / Math.Max(n, 1) : MathF.Min(CardPitch, (HandRight - HandLeft) / (n - 1));

    /// <summary>The size of the cards of a hand of n, as a share of their own.</summary>
    public static float CardScale(int n) => MathF.Min(1f, CardStep(n) / CardPitch);

    public void ResetWhiteDice()
    {
        whiteDice?.SetDice(MaxPoints);
        movementPoints = MaxPoints;
        ShowPrompt("sail_phase");
    }

    public void ResetBoat()
    {
        currentBoatPosition = 0;
        if (boat != null && path != null && stepsCount > 0)
        {
            var p = path.GetWorldPoint(0);
            boat.Transform.Position = new Vector3(p, boat.Transform.Position.Z);
        }
    }

    public void Arrive()
    {
        if (arrived) return;
        arrived = true;
        StartCoroutine(ArriveAnim());
    }

    public IEnumerator ArriveAnim()
    {
        InputManager.DisableAllActions();
        if (masterText != null) masterText.Text = LocalizationManager.GetLocalizedString(k_ArriveKey);
        PlayArrive();
        yield return new WaitForSeconds(3f);
        EffectsManager.instance?.FadeToBlack(false, 1f);
        yield return new WaitForSeconds(1f);
        InputManager.EnableAllActions();
        EffectsManager.instance?.FadeToBlack(true, 1f);
        TryLeave(hallScene);
    }

    public void PlaySplash() => BoardSounds.PlayRandom(audioSource, waterClips);
    public void PlayBite() => PlayClip(biteClip);
    public void PlayArrive() => PlayClip(arriveClip);
    public void PlaySwoosh() => PlayClip(swooshClip);

    void PlayClip(AudioClip? clip) { if (audioSource != null && clip != null) audioSource.PlayOneShot(clip); }
}
