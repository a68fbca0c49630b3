using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// A touch pedal or steering arrow of a control layout: pressing passes <see cref="pressedValue"/>
/// to the layout, releasing passes 0. Works with the mouse and with any touch point.
/// </summary>
public class PedalButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum Role { Gas, Brake, Steer }

    public Control? control;
    public Role role;
    public float pressedValue = 1f;
    private int held;

    /// <summary>True while at least one pointer holds the pedal.</summary>
    public bool IsHeld => held > 0;

    public void OnPointerDown(PointerEventData e)
    {
        held++;
        Send(pressedValue);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (held == 0) return;
        held--;
        if (held == 0) Send(0f);
    }

    private void Send(float v)
    {
        if (control == null) return;
        switch (role)
        {
            case Role.Gas: control.SetGas(v); break;
            case Role.Brake: control.SetBrake(v); break;
            default: control.SetSteer(v); break;
        }
    }

    protected override void OnDisable() => held = 0;
}
