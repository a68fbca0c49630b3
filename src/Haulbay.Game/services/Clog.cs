using Haulbay.Engine;

/// <summary>The game's log facade: information and error lines into the engine's log.</summary>
public static class Clog
{
    /// <summary>Writes the text of <paramref name="o"/> as an information line ("Null" for none).</summary>
    public static void Log(object? o) => Debug.Log(o?.ToString() ?? "Null");

    /// <summary>Writes <paramref name="o"/> as an error line.</summary>
    public static void LogError(string o) => Debug.LogError(o);
}
