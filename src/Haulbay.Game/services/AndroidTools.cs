using Haulbay.Engine;

namespace Sollum.MyHelper;

/// <summary>Short transient messages. There is no Android system here: the engine's in-game toast shows them.</summary>
public static class AndroidTools
{
    /// <summary>Shows <paramref name="message"/> briefly; returns at once.</summary>
    public static void ShowAndroidToast(string message) => Toast.Show(message);
}
