namespace Vantor;

/// <summary>Where a turn of the board game stands.</summary>
public enum BoardPhase
{
    /// <summary>Only while the board sets itself up; input is ignored.</summary>
    dice_roll = 0,
    /// <summary>Move steps the boat; Interact rolls the black die.</summary>
    movement = 1,
    /// <summary>Move changes the selected card; Interact plays it.</summary>
    bait = 2,
}

/// <summary>The baits of the deck; the name is also the board story's knot.</summary>
public enum BaitType
{
    gun = 0,
    god = 1,
    drinks = 2,
    coins = 3,
    brotherhood = 4,
    stoicism = 5,
    cold_baths = 6,
    jokes = 7,
    video_games = 8,
}

/// <summary>An empty marker of the board scene's story holder.</summary>
public class BoardInkController : Engine.Core.Component
{
}
