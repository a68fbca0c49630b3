/// <summary>What the HUD asks of the gameplay controller.</summary>
public interface IGameplayController
{
    /// <summary>Loading overlay, interstitial, then the main menu.</summary>
    void GotoMainMenu();

    void EnterDriver();

    void ExitDriver();
}

/// <summary>What the HUD asks of the player's truck.</summary>
public interface IDriverFigure
{
    void ShowDriver();

    void HideDriver();
}

/// <summary>
/// How the HUD reaches the gameplay controller and the player's truck held in the shared pool.
/// The gameplay scene sets the two resolvers (answering null once the scene is gone); with none
/// set the HUD behaves as when the pool holds no controller and no truck.
/// </summary>
public static class GameplayLink
{
    public static Func<IGameplayController?>? Controller { get; set; }

    public static Func<IDriverFigure?>? Driver { get; set; }

    public static IGameplayController? GameManager => Controller?.Invoke();

    public static IDriverFigure? Player => Driver?.Invoke();
}
