using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The small pop-up that announces an unlocked achievement: its picture grows, rises, dings and fades away.
/// Everything in it runs on real time, so a pop-up shown while the game is paused plays out all the same.
/// It lives on the persistent effects object; the achievement system reaches it through
/// <see cref="EffectsManager.ShowAchievementUnlocked(string)"/>.
/// </summary>
public class AchievementPopUp : Component
{
    const float kAnimTime = 1f;
    const float kRise = 150f;     // interface units above the pop-up's parent
    const float kRiseTime = 0.6f;
    const float kFadeTime = 0.5f;

    /// <summary>The pop-up picture.</summary>
    public SpriteRenderer? achImage;
    /// <summary>The text of the pop-up now showing (its label arrives with the interface).</summary>
    public string achText = "";

    // Kept and played again: a second pop-up restarts the first one's movement instead of fighting it.
    Tween? grow, rise, fadeOut;

    /// <summary>The pop-up for an achievement: its locked picture (tuning.json names the folder); nothing at all without one.</summary>
    public void Show(string achievementKey)
    {
        var picture = Resources.Load<Texture>(GameTuning.LockedAchievementPictures + achievementKey);
        if (picture == null || !picture.IsValid) return;
        Show(picture, achievementKey);
    }

    /// <summary>The pop-up with a given picture and text.</summary>
    public void Show(Texture picture, string text)
    {
        if (!Component.IsAlive(achImage)) { Log.Error($"AchievementPopUp on '{GameObject.Path}': no image to show"); return; }
        var image = achImage!;
        var t = image.Transform;
        achText = text;
        image.Texture = picture;
        image.Color = Color.White;
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = new Vector3(0f, 0.5f, 0.5f);
        if (grow == null)
        {
            grow = t.ScaleTo(0.5f, kAnimTime).SetEase(Ease.OutCubic).SetUnscaled();
            rise = Tween.Value(0f, kRise, kRiseTime, SetHeight).SetEase(Ease.OutBack).SetUnscaled().SetTarget(t);
            fadeOut = image.FadeTo(0f, kFadeTime).SetDelay(kAnimTime).SetEase(Ease.Linear).SetUnscaled();
        }
        else
        {
            grow.Restart();
            rise!.Restart();
            fadeOut!.Restart();
        }
        EffectsManager.instance?.PlayEffect(EffectName.ding);
    }

    void SetHeight(float y)
    {
        if (!Component.IsAlive(achImage)) return;
        var t = achImage!.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
