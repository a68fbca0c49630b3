namespace Sollum;

/// <summary>What the login flow, the gift exchange and the gift button ask of the loading overlay.</summary>
public interface ILoadingOverlay
{
    void ShowLoading();
    void ShowNetLoading(string title, bool useBlocker, float timeout);
    void HideNetLoading();
    void ShowPopup(string title, string message, Action? actionNetral);
}

/// <summary>
/// The way to the loading overlay for the account service's callers: the overlay when there is
/// one, nothing when there is none (every caller works without it).
/// </summary>
public static class LoadingOverlay
{
    /// <summary>The overlay calls go to; none skips them.</summary>
    public static ILoadingOverlay? Current { get; set; }

    public static void ShowLoading() => Current?.ShowLoading();

    public static void ShowNetLoading(string title, bool useBlocker, float timeout) => Current?.ShowNetLoading(title, useBlocker, timeout);

    public static void HideNetLoading() => Current?.HideNetLoading();

    /// <summary>Shows a one-button popup; false when there is no overlay to show it.</summary>
    public static bool ShowPopup(string title, string message, Action? actionNetral)
    {
        if (Current is not { } overlay)
            return false;
        overlay.ShowPopup(title, message, actionNetral);
        return true;
    }
}
