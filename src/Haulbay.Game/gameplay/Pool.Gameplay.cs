/// <summary>The gameplay scene's references in the shared pool.</summary>
public static partial class Pool
{
    /// <summary>
    /// The running gameplay controller. Kept after its scene is gone: readers treat a controller
    /// that is no longer alive (<see cref="Haulbay.Engine.Component.IsAlive"/>) as absent.
    /// </summary>
    public static GameManager? GameManager;

    /// <summary>The player's truck while the gameplay scene runs; treated as absent once destroyed.</summary>
    public static Player? Player;

    /// <summary>The live gameplay controller, or none.</summary>
    internal static GameManager? LiveGameManager => GameManager is { IsAlive: true } gm ? gm : null;

    /// <summary>The live player's truck, or none.</summary>
    internal static Player? LivePlayer => Player is { IsAlive: true } p ? p : null;
}
