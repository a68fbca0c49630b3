/*
 * Counts the calls made to the loading overlay and keeps popup texts in call order, so a test can
 * check them without any UI.
 */
using Sollum;

namespace Haulbay.Game.Tests.Net;

/// <summary>A loading overlay that only remembers what it was asked to show.</summary>
internal sealed class RecordingOverlay : ILoadingOverlay
{
    public int Loading { get; private set; }
    public int NetShown { get; private set; }
    public int NetHidden { get; private set; }
    public bool NetVisible { get; private set; }
    public List<(string Title, string Message)> Popups { get; } = [];

    public void ShowLoading() => Loading++;

    public void ShowNetLoading(string title, bool useBlocker, float timeout)
    {
        NetShown++;
        NetVisible = true;
    }

    public void HideNetLoading()
    {
        NetHidden++;
        NetVisible = false;
    }

    /// <summary>
    /// The action is dropped, so code that waits for the popup's button to be pressed gets no
    /// callback here.
    /// </summary>
    public void ShowPopup(string title, string message, Action? actionNetral) => Popups.Add((title, message));
}
