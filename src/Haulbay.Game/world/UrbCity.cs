/// <summary>The city's day/night flag; it outlives the gameplay scene.</summary>
public static class UrbCity
{
    /// <summary>
    /// Night (19:00 to 06:00) as the last day/night check found it. Written only by
    /// <see cref="WeatherController"/>; read by lit objects when they are created and by the
    /// gameplay when it lights the traffic it starts.
    /// </summary>
    public static bool isNight;
}
