namespace Haulbay.Game.Content.City;

/// <summary>Measures of the paint on the roads.</summary>
public static class CityMarkings
{
    /// <summary>Length along the road of a zebra crossing, which starts at the junction's edge.</summary>
    public const float CrossingWidth = 4f;

    /// <summary>Height of the paint above the asphalt.</summary>
    public const float PaintHeight = 0.012f;

    public const float LineWidth = 0.15f;
    public const float DashLength = 3f, DashGap = 3f;

    /// <summary>Distance from a junction's centre to the stop line of an approach.</summary>
    public const float StopLine = 7f + CrossingWidth + 1f;

    /// <summary>Length and width of a loading bay's painted box.</summary>
    public const float BayLength = 11f, BayWidth = 3.1f;
}
