namespace Vantor;

/// <summary>
/// The fixed order of the interface's canvases, back to front. What belongs to the room (the description line, the
/// speech bubble) is under what belongs to the game (the minigame's back button, the touch pad, the subtitles), and
/// those under the menus; a pop-up that announces something, and the character's joke about the pause, are over
/// the menu's dim layer, so that they are read rather than dimmed. The room's fade rectangle is over all of the
/// room's texts and the subtitles, under the menus. Scene and template files use these numbers.
/// </summary>
public static class InterfaceLayers
{
    /// <summary>The description line and the speech bubble.</summary>
    public const int Room = 10;
    /// <summary>A minigame's back button.</summary>
    public const int MinigameBack = 20;
    /// <summary>The touch pad and the achievements panel's own canvas below its menu.</summary>
    public const int TouchPad = 40;
    /// <summary>The commentary's subtitles.</summary>
    public const int Subtitles = 45;
    /// <summary>The black rectangle the older objects fade the room through: over every text of the room.</summary>
    public const int RoomFade = 48;
    /// <summary>The pause menu, its dim layer and its panels.</summary>
    public const int Menu = 50;
    /// <summary>The speech bubble while the menu is open: the pause joke.</summary>
    public const int OverMenu = 51;
    /// <summary>The save screen, over the menu that opened it.</summary>
    public const int SaveScreen = 60;
    /// <summary>A song just found.</summary>
    public const int SongPopUp = 70;
    /// <summary>The yes/no question, over everything that can ask one.</summary>
    public const int Question = 100;
}
