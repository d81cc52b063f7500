using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>The area in front of the mirror: dressed exactly as the mirror character (not the bare brain), an achievement.</summary>
public class MirrorCheck : Component
{
    public PartController? mainController, mirrorController;
    /// <summary>The achievement for the match (scene content).</summary>
    public string achievement = "ACH_08";

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (mainController == null || mirrorController == null) return;
        var worn = mainController.bodyParts;
        if (worn.IsDefault || worn.PrintParts() != mirrorController.bodyParts.PrintParts()) return;
        ManagerLinks.CompleteAchievementOnce(achievement);
    }
}
