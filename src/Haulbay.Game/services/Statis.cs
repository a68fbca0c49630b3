namespace Sollum;

/// <summary>Shared settings of the game's services.</summary>
public static class Statis
{
    /// <summary>Language code of the text table; none until start-up sets it to "id".</summary>
    public static string? Lang;
}
