namespace Haulbay.Engine.UI;

/// <summary>
/// The one meeting point between the UI toolkit and the backend. The toolkit fills
/// <see cref="DrawList"/> every frame after LateUpdate (window pixels, back to front); the backend
/// draws it over the 3D view and sets <see cref="Measurer"/> from the font it draws with, so text
/// fits its boxes. Text commands arrive already broken into lines ('\n'): the backend draws each
/// line aligned in the box and never wraps by itself.
/// </summary>
public static class UiServices
{
    /// <summary>Measures text; the headless default approximates a common sans font.</summary>
    public static ITextMeasurer Measurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>The UI of the current frame.</summary>
    public static UiDrawList DrawList { get; } = new();
}
