using Engine.Core;

namespace Vantor;

/// <summary>The stairs down to the boat: a press inside starts the ride (or, once the tower is shaken loose, the departure), once.</summary>
public class BoatStairs : SceneHandler
{
    public OutsideManager? outsideManager;

    // No arrival work: the boat is not a scene one arrives from through these stairs.
    protected override void Start() { }

    protected override void CheckInput()
    {
        if (!activeOpening || !InputManager.InteractPressed || !isOnTrigger || locked) return;
        Log.Info("Trying to open");
        if (outsideManager == null) { Log.Error($"BoatStairs on '{GameObject.Path}' has no outside manager"); return; }
        if (GameManager.instance?.CheckFlag(Foundation.k_DestroyedFlag) == true) outsideManager.StartDeparture();
        else
        {
            outsideManager.StartBoatRide();
            Enabled = false;
        }
    }
}
