using System.Globalization;
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>Shows the settings window's edited values beside their sliders: quality by name, distance in metres, sizes in units.</summary>
public class SettingValueLabels : Component
{
    /// <summary>Metres of view per render distance step (the gameplay camera's far distance is step × 35).</summary>
    public const int MetresPerRenderStep = 35;

    private CanvasSetting settings = null!;
    private Text quality = null!, render = null!, gas = null!, brake = null!, steer = null!;

    public void Bind(CanvasSetting s, Text qualityValue, Text renderValue, Text gasValue, Text brakeValue, Text steerValue)
    {
        settings = s;
        quality = qualityValue;
        render = renderValue;
        gas = gasValue;
        brake = brakeValue;
        steer = steerValue;
        s.Edited += Refresh;
    }

    protected override void Start() => Refresh();

    protected override void OnDestroy()
    {
        if (settings is not null) settings.Edited -= Refresh;
    }

    private void Refresh()
    {
        var c = CultureInfo.CurrentCulture;
        int q = settings.quality;
        quality.Value = q >= 0 && q < QualitySettings.Names.Length ? QualitySettings.Names[q] : q.ToString(c);
        render.Value = (settings.render * MetresPerRenderStep).ToString("n0", c) + " m";
        gas.Value = settings.inputSetting.Gas_Size.ToString("n0", c);
        brake.Value = settings.inputSetting.Brake_Size.ToString("n0", c);
        steer.Value = settings.inputSetting.Steer_Size.ToString("n0", c);
    }
}
