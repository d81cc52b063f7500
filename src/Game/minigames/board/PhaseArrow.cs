using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>The dial's arrow: points at "sail" or at "bait", and spins once when a card is drawn.</summary>
public class PhaseArrow : Component
{
    public const float SailAngle = 62f, BaitAngle = 242f;

    public Label? sailTMP;
    public Label? baitTMP;

    Tween? turn;

    public void SetToSail()
    {
        TurnTo(SailAngle);
        Mark(sailTMP, true);
        Mark(baitTMP, false);
    }

    public void SetToBait()
    {
        TurnTo(BaitAngle);
        Mark(sailTMP, false);
        Mark(baitTMP, true);
    }

    public void FullRotate()
    {
        turn?.Kill();
        float from = Normal(Transform.LocalRotation);
        Transform.LocalRotation = from;
        // Back to the same angle once round, so the next turn does not spin backwards.
        turn = Transform.LocalRotateTo(from + 360f, 0.5f).SetEase(Ease.OutBounce).OnComplete(() => Transform.LocalRotation = from);
    }

    void TurnTo(float angle)
    {
        turn?.Kill();
        Transform.LocalRotation = Normal(Transform.LocalRotation);
        turn = Transform.LocalRotateTo(angle, 0.5f).SetEase(Ease.OutBounce);
    }

    static float Normal(float degrees) => ((degrees % 360f) + 360f) % 360f;

    static void Mark(Label? label, bool on)
    {
        if (label == null) return;
        label.FontStyle = on ? label.FontStyle | FontStyle.Underline : label.FontStyle & ~FontStyle.Underline;
    }
}
