using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Vantor;

namespace Game.Tests;

/// <summary>Each slot's picture of its moment and the place's name, beside the slot and never in its way.</summary>
[Collection("Engine")]
public class SlotPictureTests
{
    static SaveScreen Screen => SaveScreen.Instance!;
    static string DataFile(string relative) => Path.Combine(UserFolders.DataFolder, relative);
    const string Record = "{ \"sceneName\": \"Kitchen\", \"playtime\": 125, \"date\": \"2026-12-24T10:30:00\" }";

    static void Write(string relative, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DataFile(relative))!);
        File.WriteAllBytes(DataFile(relative), bytes);
    }

    static byte[] Png(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(i % 251); px[i + 1] = 120; px[i + 2] = 60; px[i + 3] = 255; }
        using var m = new MemoryStream();
        Raster.EncodePng(m, w, h, px);
        return m.ToArray();
    }

    static void WaitForWrites(Playthrough p)
    {
        Assert.True(FileStore.WhenWritesDone().Wait(20_000), "a write never finished");
        p.Step(2);
    }

    // Old saves (no picture), good pictures, and every kind of bad one: the slot loads and names its place whatever
    // the picture is; only a good picture is shown, anything else is a plain card (a damaged one noted in the log).
    [Theory]
    [InlineData("none", true, false)]
    [InlineData("good", false, false)]
    [InlineData("empty", true, false)]
    [InlineData("garbage", true, true)]
    [InlineData("truncated", true, true)]
    [InlineData("too large", true, true)]
    public void ASlotLoadsAndNamesItsPlaceWhateverItsPicture(string picture, bool plainCard, bool noted)
    {
        using var p = Playthrough.Start("Kitchen");
        Write(StandaloneSaveHandler.SlotPath(0), System.Text.Encoding.UTF8.GetBytes(Record));
        var path = SlotPictures.PicturePath(0);
        var good = Png(SlotPictures.k_width, SlotPictures.k_height);
        switch (picture)
        {
            case "good": Write(path, good); break;
            case "empty": Write(path, []); break;
            case "garbage": Write(path, [1, 2, 3, 4, 5, 6, 7, 8, 9]); break;
            case "truncated": Write(path, good[..(good.Length / 2)]); break;
            case "too large": Write(path, Png(SlotPictures.k_width * 4, SlotPictures.k_height * 4)); break;
        }
        Log.Clear();
        Screen.Show(SaveScreen.ScreenMode.Loading);
        var slot = Screen.saveSlots[0];
        Assert.Equal(SaveSlotState.Saved, slot.State);
        Assert.Equal("The kitchen", slot.placeLbl!.Text);
        Assert.Equal(plainCard, slot.picture!.Texture == null);
        Assert.Equal(noted, Log.Contains("picture of slot 1", LogLevel.Warning));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.NotNull(SaveManager.Instance!.GetSaveDataFromSlot(0));

        LocalizationManager.instance!.TryLoadLocale(LocalizationLocale.PT);
        Screen.Show(SaveScreen.ScreenMode.Loading);
        Assert.Equal("A cozinha", slot.placeLbl.Text);
    }

    // Without a window there is no picture to take: saving over a slot clears its older picture instead of leaving
    // another moment on it, the slot is written as always, and a place without a name shows none.
    [Fact]
    public void SavingWithoutAPictureNeverLeavesAnOlderMomentOnTheSlot()
    {
        using var p = Playthrough.Start("Kitchen");
        Write(SlotPictures.PicturePath(0), Png(SlotPictures.k_width, SlotPictures.k_height));
        bool? saved = null;
        SaveManager.Instance!.SaveToSlot(0, ok => saved = ok);
        WaitForWrites(p);
        for (int i = 0; i < 10 && saved == null; i++) p.Step();
        Assert.True(saved);
        Assert.Equal(0, new FileInfo(DataFile(SlotPictures.PicturePath(0))).Length);
        Screen.Show(SaveScreen.ScreenMode.Saving);
        Assert.Null(Screen.saveSlots[0].picture!.Texture);
        Assert.Equal("The kitchen", Screen.saveSlots[0].placeLbl!.Text);
        // The pictures are no slots: the title's continue still counts slot files only.
        Assert.Single(Directory.GetFiles(DataFile(StandaloneSaveHandler.saveFolderName), StandaloneSaveHandler.saveFilePrefix + "*"));
        Assert.Equal("", SlotPictures.PlaceName("Fridge"));
    }

    // A picture is written only after its slot, and the caller hears after the picture; a failed slot keeps none.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void APictureFollowsOnlyAWrittenSlot(bool slotWritten, bool kept)
    {
        using var p = Playthrough.Start("Kitchen");
        var store = FileStore.UserData;
        var pending = new SlotPictures.Pending(store, 2);
        pending.PictureArrived(Png(64, 36));
        bool told = false;
        pending.SlotWritten(slotWritten, () => told = true);
        WaitForWrites(p);
        Assert.True(told);
        Assert.Equal(kept, File.Exists(DataFile(SlotPictures.PicturePath(2))));
        // A picture that arrives after the slot reported is not written over a later save's.
        pending.PictureArrived(Png(64, 36));
        WaitForWrites(p);
        Assert.Equal(kept, File.Exists(DataFile(SlotPictures.PicturePath(2))));
    }
}
