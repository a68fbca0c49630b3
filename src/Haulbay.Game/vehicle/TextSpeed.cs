using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>The speed readout: the active truck's speed, whole km/h with digit grouping.</summary>
public class TextSpeed : Component
{
    private Text? txt;
    private int shown = int.MinValue;

    protected override void Awake() => txt = GetComponent<Text>();

    protected override void Update()
    {
        var vehicle = ActiveVehicle.Get();
        if (vehicle == null || txt == null) return;
        // Formatting only when the whole number changes keeps the frame free of allocations.
        int v = (int)MathF.Round(vehicle.Speed, MidpointRounding.AwayFromZero);
        if (v == shown) return;
        shown = v;
        txt.Value = vehicle.Speed.ToString("n0", System.Globalization.CultureInfo.CurrentCulture);
    }
}
