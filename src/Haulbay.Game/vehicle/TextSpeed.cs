using System.Globalization;
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>The speed readout: the active truck's speed, whole km/h with digit grouping ("n0").</summary>
public class TextSpeed : Component
{
    // Formatted readouts by whole km/h, made once each: the readout changes many times a second
    // while the truck speeds up, and steady frames must not allocate.
    private static readonly string?[] cache = new string?[400];
    private static CultureInfo? cacheCulture;

    private Text? txt;
    private int shown = int.MinValue;

    protected override void Awake() => txt = GetComponent<Text>();

    protected override void Update()
    {
        var vehicle = ActiveVehicle.Get();
        if (vehicle == null || txt == null) return;
        float speed = vehicle.Speed;
        int v = (int)MathF.Round(speed, MidpointRounding.AwayFromZero);
        if (v == shown) return;
        shown = v;
        txt.Value = Format(speed, v);
    }

    private static string Format(float speed, int whole)
    {
        var culture = CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, cacheCulture))
        {
            Array.Clear(cache);
            cacheCulture = culture;
        }
        if (whole < 0 || whole >= cache.Length) return speed.ToString("n0", culture);
        return cache[whole] ??= speed.ToString("n0", culture);
    }
}
