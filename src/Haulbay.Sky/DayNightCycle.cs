using Haulbay.Engine;

namespace Haulbay.Sky;

/// <summary>
/// The day-night clock. Keeps the time of day in hours (0 to 24), moves it on while
/// <see cref="AutoAdvance"/> is set (a whole day in <see cref="DayLengthMinutes"/> minutes at time
/// scale 1, in game time, so a pause holds it), and every frame paints the scene from
/// <see cref="SkyModel"/>: the sun light's direction and colour, the current skybox material's
/// colours "_SkyTint", "_HorizonColor" and "_GroundColor", the ambient light and the fog colour.
/// <para>
/// Only the light's direction and colour are written; its intensity is left to whoever switches
/// the sun on and off. Any material made the skybox is painted from the next frame on, so
/// swapping skyboxes does not change what is seen.
/// </para>
/// </summary>
public sealed class DayNightCycle : Component
{
    public const float DefaultDayLengthMinutes = 24f;

    private float timeOfDay = 10f;
    private float dayLengthMinutes = DefaultDayLengthMinutes;

    /// <summary>The directional light painted as the sun; none paints only sky, ambient and fog.</summary>
    public Light? Sun { get; set; }

    /// <summary>When false the clock paints nothing (another owner of the scene's lighting).</summary>
    public bool PaintEnvironment { get; set; } = true;

    /// <summary>Whether the clock moves on by itself.</summary>
    public bool AutoAdvance { get; set; }

    /// <summary>Real minutes (at time scale 1) for a whole day; at least one second.</summary>
    public float DayLengthMinutes
    {
        get => dayLengthMinutes;
        set => dayLengthMinutes = float.IsFinite(value) ? Math.Max(value, 1f / 60f) : DefaultDayLengthMinutes;
    }

    /// <summary>Game hours that pass per second of game time.</summary>
    public float HoursPerSecond => 24f / (dayLengthMinutes * 60f);

    /// <summary>The current time of day in hours, 0 (inclusive) to 24 (exclusive); set values are wrapped.</summary>
    public float TimeOfDay
    {
        get => timeOfDay;
        set => timeOfDay = float.IsFinite(value) ? SkyModel.Wrap(value) : timeOfDay;
    }

    /// <summary>Sets the clock to a start time (hours) and paints the scene at once.</summary>
    public void SetStartTime(float hours)
    {
        TimeOfDay = hours;
        Paint();
    }

    /// <summary>The sky as it is painted now.</summary>
    public SkyState Current => SkyModel.At(timeOfDay);

    protected override void Start() => Paint();

    protected override void Update()
    {
        if (AutoAdvance) timeOfDay = SkyModel.Wrap(timeOfDay + Time.DeltaTime * HoursPerSecond);
        Paint();
    }

    /// <summary>Paints sun, sky, ambient and fog for the current time.</summary>
    public void Paint()
    {
        if (!PaintEnvironment) return;
        var s = SkyModel.At(timeOfDay);
        if (Sun is { IsAlive: true } sun)
        {
            sun.Transform.Rotation = MathUtil.LookRotation(s.LightDirection, MathF.Abs(s.LightDirection.Y) > 0.999f ? MathUtil.Forward : MathUtil.Up);
            sun.Color = s.SunColor;
        }
        if (RenderSettings.Skybox is { } sky)
        {
            sky.SetColor("_SkyTint", s.SkyTop);
            sky.SetColor("_HorizonColor", s.Horizon);
            sky.SetColor("_GroundColor", s.Ground);
            sky.SetFloat("_Stars", s.Stars);
        }
        RenderSettings.AmbientLight = s.Ambient;
        RenderSettings.FogColor = s.Fog;
    }
}
