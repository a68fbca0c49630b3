namespace Haulbay.Vehicles;

/// <summary>Where the vehicle controller takes its driving inputs from.</summary>
public enum VehicleControllerType { Keyboard = 0, Joystick = 1, SteeringWheel = 2, Tilt = 3, Mobile = 4, Custom = 5 }

/// <summary>Settings shared by every vehicle of the package.</summary>
public static class VehicleSettings
{
    /// <summary>The input source; <see cref="VehicleControllerType.Custom"/> lets the game feed gas, brake, steer and handbrake itself.</summary>
    public static VehicleControllerType ControllerType { get; set; }
}
