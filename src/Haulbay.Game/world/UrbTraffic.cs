/// <summary>
/// The city's way to the traffic package's vehicle lights. The traffic side sets
/// <see cref="SwitchLights"/> when it starts; until then switching changes nothing.
/// </summary>
public static class UrbTraffic
{
    /// <summary>Switches all traffic vehicles' lights on (true) or off.</summary>
    public static Action<bool>? SwitchLights { get; set; }

    public static void SetLights(bool on) => SwitchLights?.Invoke(on);
}
