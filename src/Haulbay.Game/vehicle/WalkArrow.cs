using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// One of the walking arrows on the touch screen: held, it walks the driver on or back
/// (<see cref="forward"/>) or turns (<see cref="turn"/>). Works with the mouse and any touch point.
/// </summary>
public class WalkArrow : Component, IPointerDownHandler, IPointerUpHandler
{
    public float forward, turn;
    private int held;

    /// <summary>True while at least one pointer holds the arrow.</summary>
    public bool IsHeld => held > 0;

    public void OnPointerDown(PointerEventData e) => held++;

    public void OnPointerUp(PointerEventData e)
    {
        if (held > 0) held--;
    }

    /// <summary>Forgets any hold (the arrow was hidden under a finger, which then never lifts from it).</summary>
    public void Release() => held = 0;

    protected override void OnDisable() => held = 0;
}
