using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The small picture of the moment a slot was saved, a PNG beside the slot ("SaveData/SlotPicture_0.png"), written
/// the way the slot is (a temporary file renamed over the old one). It is taken of the world without the menus over
/// it. Saving first empties the old picture, so a save whose picture never arrives shows a plain card, never an
/// older moment; the new picture is written only once the slot itself is. A missing, empty or damaged picture leaves
/// the slot as loadable as ever.
/// </summary>
public static class SlotPictures
{
    public const string k_prefix = "SlotPicture_";
    public const int k_width = 256, k_height = 144;
    /// <summary>The string-table key that names a place, with the scene's name after it.</summary>
    public const string k_placeKeyPrefix = "PLACE_";

    public static string PicturePath(int slot) =>
        StandaloneSaveHandler.saveFolderName + "/" + k_prefix + slot.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>A save in progress: the picture asked for now, written when the slot reports, and the caller told after.</summary>
    public sealed class Pending
    {
        readonly FileStore store;
        readonly int slot;
        byte[]? png;
        bool pictureArrived, slotReported;

        internal Pending(FileStore store, int slot) { this.store = store; this.slot = slot; }

        internal void PictureArrived(byte[]? bytes)
        {
            // A picture that comes after its slot was written belongs to no save any more.
            if (slotReported) return;
            png = bytes;
            pictureArrived = true;
        }

        /// <summary>
        /// The slot's write reported. A written slot's picture is written next and <paramref name="done"/> hears once it
        /// is (a refreshed screen then shows it); a slot that failed, or a picture that never came, tells it at once.
        /// </summary>
        public void SlotWritten(bool ok, Action done)
        {
            slotReported = true;
            var bytes = png;
            png = null;
            if (!ok || !pictureArrived || bytes == null || bytes.Length == 0) { done(); return; }
            store.WriteBytesInBackground(PicturePath(slot), bytes, r =>
            {
                if (!r.Success) Log.Warning($"The picture of slot {slot + 1} was not kept ({r.Error}); the slot shows a plain card");
                done();
            });
        }
    }

    /// <summary>Empties the slot's old picture and asks for one of this frame's world.</summary>
    public static Pending Take(FileStore store, int slot)
    {
        var pending = new Pending(store, slot);
        if (slot < 0) return pending;
        store.WriteBytesInBackground(PicturePath(slot), []);
        ScreenCapture.CaptureWorld(k_width, k_height, pending.PictureArrived);
        return pending;
    }

    /// <summary>The slot's picture, or null when it is missing, empty or damaged (a damaged one is noted in the log).</summary>
    public static Texture? Read(FileStore store, int slot)
    {
        var path = PicturePath(slot);
        if (store.FileLength(path) <= 0 || store.ResolvePath(path) is not { } full) return null;
        var picture = Texture.FromReadablePng(full, k_width, k_height);
        if (picture == null) Log.Warning($"The picture of slot {slot + 1} is damaged; the slot shows a plain card and loads as ever");
        return picture;
    }

    /// <summary>The name of the place a save was made in, in the current language; "" for a place without one.</summary>
    public static string PlaceName(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) return "";
        var text = LocalizationManager.GetLocalizedString(k_placeKeyPrefix + sceneName);
        return text.StartsWith(LocalizationManager.k_NotFound, StringComparison.Ordinal) ? "" : text;
    }
}
