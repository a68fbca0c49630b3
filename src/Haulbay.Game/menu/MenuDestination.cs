using Haulbay.Engine;

/// <summary>
/// Where an advert asked to take the player on the main menu: the garage, the gift or the job
/// board. The menu opens it at once when it is up and idle; an advert shown on the way between
/// scenes leaves it pending, and the menu opens it when it starts (coming back from driving) or
/// instead of leaving (on the way to driving). Main thread only.
/// </summary>
public static class MenuDestination
{
    public enum Window { None, Garage, Gift, Jobs }

    /// <summary>The window asked for and not yet opened.</summary>
    public static Window Pending { get; private set; }

    /// <summary>Asks for <paramref name="window"/>: opened now when the menu is up and idle, else kept for it.</summary>
    public static void Go(Window window)
    {
        Pending = window;
        Component.FindObjectOfType<MainMenu>()?.OpenPendingWindow();
    }

    /// <summary>The window asked for, cleared.</summary>
    public static Window Take()
    {
        var w = Pending;
        Pending = Window.None;
        return w;
    }

    /// <summary>Drops a request (a new run, or a test).</summary>
    public static void Clear() => Pending = Window.None;
}
