using Haulbay.Engine.Hosting;

namespace Haulbay.Engine;

/// <summary>A short message shown over the game for a moment.</summary>
public sealed record ToastMessage(string Text, float Seconds, float ShownAt);

/// <summary>Short messages over the game. The UI overlay draws the newest; tests read <see cref="EngineHost.Toasts"/>.</summary>
public static class Toast
{
    /// <summary>Raised on the main thread for each message shown.</summary>
    public static event Action<ToastMessage>? Shown;

    /// <summary>Shows a message for about <paramref name="seconds"/> of real time.</summary>
    public static void Show(string text, float seconds = 2.5f)
    {
        var host = EngineHost.Current;
        var msg = new ToastMessage(text ?? "", seconds, Time.UnscaledTime);
        host?.Toasts.Add(msg);
        Shown?.Invoke(msg);
    }
}
