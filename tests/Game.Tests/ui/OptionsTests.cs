/*
 * Drives the options panel through its real buttons and sliders and checks each choice in three
 * places: the live setting, the stored preference and the caption on the row. The first class
 * covers language, volumes and accessibility, the second the window mode and vertical sync. Each
 * test starts a playthrough, opens the panel from the pause menu and reads the results from static
 * state. The restart tests start two playthroughs in turn on one temporary user folder, so the
 * second can only know what the first one stored.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Vantor;

namespace Game.Tests;

/// <summary>The options panel of the pause menu, on the real template: language, volumes and the accessibility settings.</summary>
[Collection("Engine")]
public class OptionsTests
{
    /// <summary>
    /// Call it only while the panel is closed: the options button toggles, so a second press would
    /// close the panel again. The step lets the panel run a frame before its rows are read.
    /// </summary>
    static OptionsManager Open(Playthrough p)
    {
        PauseMenu.Instance!.Show();
        PauseMenu.Instance.optionsButton!.Press();
        p.Step();
        return PauseMenu.Instance.optionsMenu!.GetComponent<OptionsManager>()!;
    }

    /// <summary>
    /// The slider sits one level below its row, and it is the row that takes the selection and the
    /// moves.
    /// </summary>
    static OrvexSelectableSlider Row(OptionsManager o, Slider s) => s.GameObject.Transform.Parent!.GameObject.GetComponent<OrvexSelectableSlider>()!;

    [Fact]
    public void TheLanguageButtonStepsThroughTheLanguagesAndTheCaptionCycles()
    {
        using var p = Playthrough.Start("Kitchen");
        var o = Open(p);
        // The game is not finished in a fresh playthrough, so this group stays hidden.
        Assert.False(o.commentaryVolumeSliderGroup!.ActiveSelf);
        Assert.Equal("English", o.languageValueLbl!.Text); // the row names the language in use from the start
        var captions = new List<string>();
        // Moves the samples to about 0.5, 1.5, 2.5 and 3.5 s after opening, away from the moments
        // when the caption changes. The fourth sample shows the cycle of three starting over.
        p.Seconds(0.5f);
        for (int i = 0; i < 4; i++) { captions.Add(o.languageLbl!.Text); p.Seconds(1f); }
        Assert.Equal(["Language", "Idioma", "语言", "Language"], captions);
        // The last sample was English again, so the font must have come back from the Chinese one
        // too.
        Assert.Same(Resources.Load<FontAsset>(TextLocalizer.k_StandardFontPath), o.languageLbl!.Font);

        var seen = new List<(LocalizationLocale, int, string)>();
        for (int i = 0; i < 3; i++)
        {
            // Starting from English the presses give Portuguese, Chinese and English, stored as 1,
            // 2 and 0; the third shows the wrap.
            o.languageButton!.Press();
            seen.Add((LocalizationManager.currentLocale, VantorPrefs.GetInt(LocalizationManager.k_LocaleKey), o.languageValueLbl.Text));
        }
        Assert.Equal([(LocalizationLocale.PT, 1, "Português"), (LocalizationLocale.ZH, 2, "中文"), (LocalizationLocale.EN, 0, "English")], seen);

        // Opened again in Chinese, the row names it in its own font.
        o.languageButton!.Press();
        // Second press from English, so the language is now Chinese.
        o.languageButton.Press();
        // Closes the panel; the press after the step opens it again, which makes the row fill
        // itself in anew.
        PauseMenu.Instance!.optionsButton!.Press();
        p.Step();
        PauseMenu.Instance.optionsButton.Press();
        p.Step();
        Assert.True(o.GameObject.ActiveInHierarchy);
        Assert.Equal("中文", o.languageValueLbl.Text);
        Assert.Same(o.zhFont, o.languageValueLbl.Font);
        // From Chinese back to English, so the menu's own caption must be retranslated while the
        // panel is open.
        o.languageButton.Press();
        Assert.Equal("Options", PauseMenu.Instance!.optionsButton!.GetComponentInChildren<Label>()!.Text);
    }

    [Theory]
    [InlineData("TitleScreen")]
    [InlineData("Kitchen")]
    public void TheCommentaryVolumeIsOfferedOnceTheGameIsFinished(string scene)
    {
        using var p = Playthrough.Start(scene);
        p.Step(2);
        if (scene != "TitleScreen") PauseMenu.Instance!.Show(); // the title shows its menu by itself
        PauseMenu.Instance!.optionsButton!.Press();
        p.Step();
        var o = PauseMenu.Instance.optionsMenu!.GetComponent<OptionsManager>()!;
        Assert.True(o.GameObject.ActiveInHierarchy);
        Assert.False(o.commentaryVolumeSliderGroup!.ActiveSelf);

        // Finished, the next time the options open the slider is there and sets the commentary's volume.
        PauseMenu.Instance.optionsButton.Press();
        // Set while the panel is closed, because the group's visibility is looked at again on
        // opening.
        GameManager.instance!.SetFinishedDemo(true);
        PauseMenu.Instance.optionsButton.Press();
        p.Step();
        Assert.True(o.commentaryVolumeSliderGroup.ActiveInHierarchy);
        o.commentaryVolumeSlider!.Value = 0.6f;
        Assert.Equal(0.6f, AudioManager.CommentaryVolume, 4);
        Assert.Equal(0.6f, VantorPrefs.GetFloat(AudioManager.k_commentaryVolumeKey), 4);
    }

    /// <summary>
    /// The first two cases start closer to an end than one step is wide, so the value must stop at
    /// 1 or 0 instead of passing it. Up is not along the slider and must leave 0.5 alone.
    /// </summary>
    [Theory]
    [InlineData(0.98f, Engine.UI.MoveDirection.Right, 1f)]
    [InlineData(0.03f, Engine.UI.MoveDirection.Left, 0f)]
    [InlineData(0.5f, Engine.UI.MoveDirection.Up, 0.5f)]
    public void ASliderRowStepsItsVolumeByAPadOrKeyboardMoveAndKeepsItInRange(float start, Engine.UI.MoveDirection move, float end)
    {
        using var p = Playthrough.Start("Kitchen");
        var o = Open(p);
        o.musicVolumeSlider!.Value = start;
        // Sent to the row, not to the slider, as a pad or keyboard move would arrive; the new
        // value must then reach the audio and the preferences.
        Row(o, o.musicVolumeSlider).OnMove(move);
        Assert.Equal(end, o.musicVolumeSlider.Value, 4);
        Assert.Equal(end, AudioManager.MusicVolume, 4);
        Assert.Equal(end, VantorPrefs.GetFloat(AudioManager.k_musicVolumeKey), 4);
    }

    [Fact]
    public void VolumesAreClampedWhereverTheyEnterAndReopeningStoresNothing()
    {
        using var p = Playthrough.Start("Kitchen");
        AudioManager.SetMusicVolume(3f);
        AudioManager.SetEffectsVolume(-1f);
        Assert.Equal((1f, 0f), (AudioManager.MusicVolume, AudioManager.EffectsVolume));
        // An ordinary clamp lets NaN through, since every comparison with it is false, so it needs
        // its own handling.
        AudioManager.SetEffectsVolume(float.NaN);
        Assert.Equal(0f, AudioManager.EffectsVolume);

        AudioManager.SetMusicVolume(0.35f);
        int changes = 0;
        // Subscribed after the volume is set, so the count holds only what opening the panel
        // causes. Filling a slider from the stored volume must not be taken for a change by the
        // player.
        AudioManager.onMusicVolumeChanged += _ => changes++;
        var o = Open(p);
        Assert.Equal((0.35f, 0f), (o.musicVolumeSlider!.Value, o.effectsVolumeSlider!.Value));
        Assert.Equal(0, changes);
    }

    [Fact]
    public void TheOptionsSurviveARestart()
    {
        var root = Path.Combine(Path.GetTempPath(), "vantor-options-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This block disposes the first playthrough before the second starts on the same
            // folder; the two must not overlap, as the settings are static.
            using (var first = Playthrough.Start("Kitchen", userRoot: root))
            {
                var o = Open(first);
                o.languageButton!.Press();
                o.effectsVolumeSlider!.Value = 0.25f;
                // Two presses take the text size from 0 to 2, while the single press on typing
                // speed takes it to Fast.
                o.textSizeButton!.Press();
                o.textSizeButton.Press();
                o.typingSpeedButton!.Press();
                o.highContrastButton!.Press();
                o.reduceMotionButton!.Press();
                // Announces the exit as a real quit would, before the world is disposed.
                Application.NotifyExiting();
            }
            // Declared inside the try, so it is disposed before the finally block deletes its
            // folder.
            using var second = Playthrough.Start("Kitchen", userRoot: root);
            Assert.Equal(LocalizationLocale.PT, LocalizationManager.currentLocale);
            Assert.Equal(0.25f, AudioManager.EffectsVolume, 4);
            Assert.Equal((2, TypingSpeed.Fast, true), (AccessibilityOptions.TextSize, AccessibilityOptions.Typing, AccessibilityOptions.HighContrast));
            // Reduced motion is kept too and turns every shake of the view down.
            Assert.Equal((true, AccessibilityOptions.k_reducedMotion), (AccessibilityOptions.ReduceMotion, Engine.Rendering.Camera.ShakeScale));
            var o2 = Open(second);
            Assert.Equal(0.25f, o2.effectsVolumeSlider!.Value, 4);
            // Compares localisation keys instead of shown text, which would be Portuguese here.
            Assert.Equal(["TEXTSIZE_2", "TYPING_FAST", "ON", "ON"], new[] { o2.textSizeValue!.key, o2.typingSpeedValue!.key, o2.highContrastValue!.key, o2.reduceMotionValue!.key });
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void TextSizeTypingSpeedAndContrastApplyAtOnce()
    {
        using var p = Playthrough.Start("Kitchen");
        Assert.True(p.WalkTo("Oven")); // the description line and the bubble are up
        var description = UIController.instance!.descriptionLocalizer!.GetComponent<Label>()!;
        var bubble = KnotLine.FindBubble()!;
        var line = bubble.dialogBox!;
        // The bubble's background is the parent of its text line, and high contrast has to
        // recolour both.
        var bubbleImage = line.Transform.Parent!.GameObject.GetComponent<Image>()!;
        // Taken before any setting changes: the sizes are the base for the scale, the colours are
        // what turning contrast off must restore.
        var (descriptionSize, lineSize, lineColor, imageColor) = (description.FontSize, line.FontSize, line.Color, bubbleImage.Color);

        AccessibilityOptions.SetTextSize(3);
        // Size 3 is the largest and scales by 1.5, and texts already on screen must follow without
        // being reopened.
        Assert.Equal((descriptionSize * 1.5f, lineSize * 1.5f), (description.FontSize, line.FontSize));
        AccessibilityOptions.SetTextSize(9); // out of range: the largest
        Assert.Equal(3, AccessibilityOptions.TextSize);

        AccessibilityOptions.SetHighContrast(true);
        Assert.Equal((Color.White, Color.Black), (line.Color, bubbleImage.Color));
        Assert.True(line.FontStyle.HasFlag(FontStyle.Bold));
        AccessibilityOptions.SetHighContrast(false);
        Assert.Equal((lineColor, imageColor), (line.Color, bubbleImage.Color));

        // Instant typing shows a line whole as it appears; the normal speed types it out.
        foreach (var (speed, wholeAfterTwoFrames) in new[] { (TypingSpeed.Instant, true), (TypingSpeed.Normal, false) })
        {
            AccessibilityOptions.SetTypingSpeed(speed);
            // The bubble is hidden for a frame and shown again with new text, so each speed is
            // tested on a line that starts afresh.
            bubble.DisplayDialog(false);
            p.Step();
            bubble.UpdateDialogText("Something warm. Lunch, maybe.");
            bubble.DisplayDialog(true);
            p.Step(2);
            // Two frames are far too few to type the 29 characters at normal speed, so only the
            // instant line can be complete.
            Assert.Equal(wholeAfterTwoFrames, line.MaxVisibleCharacters >= line.CharacterCount);
        }
    }
}

/// <summary>The window's mode and vertical sync: stepped in the options, changed by the full-screen keys, kept across starts.</summary>
[Collection("Engine")]
public class DisplayOptionsTests
{
    /// <summary>
    /// Like the button it presses, this toggles: use it once, with the panel closed.
    /// </summary>
    static OptionsManager Open(Playthrough p)
    {
        PauseMenu.Instance!.Show();
        PauseMenu.Instance.optionsButton!.Press();
        p.Step();
        return PauseMenu.Instance.optionsMenu!.GetComponent<OptionsManager>()!;
    }

    [Fact]
    public void TheWindowButtonStepsTheModesAndTheKeysAreKeptToo()
    {
        var root = Path.Combine(Path.GetTempPath(), "vantor-display-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = Playthrough.Start("Kitchen", userRoot: root))
            {
                // A first start (no keys stored) opens a synchronised window and stores nothing.
                Assert.Equal((WindowMode.Windowed, true), (Display.Mode, Display.VSync));
                // Defaults are applied without being written, so a missing key still means that
                // the player has chosen nothing.
                Assert.False(VantorPrefs.HasKey(DisplayOptions.k_windowModeKey));
                var o = Open(first);
                Assert.Equal(("WINDOW_WINDOWED", "ON"), (o.windowModeValue!.key, o.vsyncValue!.key));
                var seen = new List<(WindowMode, int, string)>();
                for (int i = 0; i < 3; i++)
                {
                    // The cycle is windowed, full screen, borderless and back to windowed; mode,
                    // stored number and caption must move together on each press.
                    o.windowModeButton!.Press();
                    seen.Add((Display.Mode, VantorPrefs.GetInt(DisplayOptions.k_windowModeKey), o.windowModeValue.key));
                }
                Assert.Equal([(WindowMode.FullScreen, 1, "WINDOW_FULLSCREEN"), (WindowMode.Borderless, 2, "WINDOW_BORDERLESS"),
                    (WindowMode.Windowed, 0, "WINDOW_WINDOWED")], seen);
                o.vsyncButton!.Press();
                Assert.Equal((false, 0, "OFF"), (Display.VSync, VantorPrefs.GetInt(DisplayOptions.k_vsyncKey), o.vsyncValue.key));
                // F11 goes to the full-screen kind chosen last, with the options open or not.
                Display.ToggleFullScreen();
                // The presses passed full screen first and borderless after it, so borderless is
                // the kind remembered although the window was back in windowed mode. The change
                // comes from outside the panel, yet it is stored and the open row follows.
                Assert.Equal((WindowMode.Borderless, 2, "WINDOW_BORDERLESS"), (Display.Mode, VantorPrefs.GetInt(DisplayOptions.k_windowModeKey), o.windowModeValue.key));
                Application.NotifyExiting();
            }
            using var second = Playthrough.Start("Kitchen", userRoot: root);
            // Nothing is pressed in this run, so both values can only come from the preferences.
            Assert.Equal((WindowMode.Borderless, false), (Display.Mode, Display.VSync));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// Three kinds of file: whole numbers outside the known values, entries of the wrong type, and
    /// a file that lacks both keys. The first two must leave a warning; the last is an ordinary
    /// older or untouched file and must stay quiet.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"WindowMode\": 7, \"VSync\": 3}}", true)]
    [InlineData("{\"floats\": {\"WindowMode\": 1.5}, \"strings\": {\"VSync\": \"yes\"}}", true)]
    [InlineData("{\"ints\": {\"Locale\": 0}}", false)]
    public void StoredValuesFromElsewhereOpenAWindowWithANote(string file, bool noted)
    {
        var root = Path.Combine(Path.GetTempPath(), "vantor-display-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "config"));
            // Written before the start, because the display settings are read while the game
            // starts up.
            File.WriteAllText(Path.Combine(root, "config", Preferences.FileName), file);
            using var p = Playthrough.Start("Kitchen", userRoot: root);
            Assert.Equal((WindowMode.Windowed, true), (Display.Mode, Display.VSync));
            // A warning about either key is enough when one is expected; when none is, neither may
            // appear.
            Assert.Equal(noted, Log.Contains("WindowMode", LogLevel.Warning) || Log.Contains("VSync", LogLevel.Warning));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
