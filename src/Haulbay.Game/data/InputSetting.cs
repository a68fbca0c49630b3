/// <summary>
/// The control layout settings, stored as JSON in the preferences. A new record is all zeros;
/// the defaults come from <see cref="Controller.Account.LoadInputSetting"/>.
/// </summary>
[Serializable]
public class InputSetting
{
    /// <summary>Control layout 1, 2 or 3.</summary>
    public int Type;
    public float Steer_Size;
    public float Gas_Size;
    public float Brake_Size;

    /// <summary>Opacity of the on-screen controls, 0 to 1.</summary>
    public float InputOpacity;

    /// <summary>Carried and stored; nothing reads it.</summary>
    public float TiltSensitivity;

    /// <summary>Carried and stored; nothing reads it.</summary>
    public float[]? Steer_Position;

    /// <summary>Carried and stored; nothing reads it.</summary>
    public float[]? Gas_Position;
}
