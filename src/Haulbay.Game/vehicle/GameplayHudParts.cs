/*
 * Holds one reference per HUD piece and runs no logic of its own. Each property is required, so an
 * object initializer that leaves one out does not compile, and a new property here breaks each
 * such initializer until it is set. The init accessors fix the references after construction,
 * while the objects they point to can still change.
 */
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>What <see cref="GameplayHud.Build"/> made, for the gameplay scene to reach and for tests.</summary>
public sealed class GameplayHudParts
{
    public required RectTransform Root { get; init; }
    public required MainControlParent Layouts { get; init; }
    /// <summary>
    /// The three layouts share the type Control, so the compiler won't notice if two are assigned
    /// the wrong way round.
    /// </summary>
    public required Control ArrowLayout { get; init; }
    public required Control WheelLayout { get; init; }
    public required Control JoystickLayout { get; init; }
    public required ButtonHandbrake Handbrake { get; init; }
    public required ButtonSign SignLeft { get; init; }
    public required ButtonSign SignRight { get; init; }
    /// <summary>
    /// Has the same type as the two side signs, so only the property name tells them apart.
    /// </summary>
    public required ButtonSign Hazard { get; init; }
    public required ButtonStartEngine Engine { get; init; }
    public required ButtonWiper Wiper { get; init; }
    public required ButtonHeadlight Headlight { get; init; }
    public required ButtonHorn Horn { get; init; }
    public required ButtonCamera Camera { get; init; }
    public required ButtonPause Pause { get; init; }
    public required GameObject PauseWindow { get; init; }
    /// <summary>
    /// Out and in are two instances of one class; swapping them still compiles.
    /// </summary>
    public required ButtonDriverOut DriverOut { get; init; }
    public required ButtonDriverOut DriverIn { get; init; }
    public required ButtonPassenger Passenger { get; init; }
    public required SliderGear Gear { get; init; }
    public required CollapsibleWindow Dashboard { get; init; }
    public required CollapsibleWindow SidePanel { get; init; }
    public required TextSpeed Speed { get; init; }
    public required ControlsHelp Help { get; init; }
    public required DrivingKeys Keys { get; init; }
    public required TouchControlsFade TouchControls { get; init; }
    public required ObjectiveLine Objective { get; init; }
    public required TurnCue Turn { get; init; }
    public required TruckReset Reset { get; init; }
    public required DriverOnFoot OnFoot { get; init; }
}
