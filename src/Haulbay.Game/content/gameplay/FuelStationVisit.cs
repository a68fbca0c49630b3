using Haulbay.Engine;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Content.Gameplay;

/// <summary>
/// Drives the truck onto the nearest fuel station's forecourt once the city is in and starts
/// filling, as a player pulling in would: for screenshots and checking the fuel window by eye
/// (the option <c>--open fuel</c>).
/// </summary>
public sealed class FuelStationVisit : Component
{
    /// <summary>Seconds after the truck stands in the city.</summary>
    public const float Delay = 2.5f;

    private float waited;
    private bool done;

    protected override void Update()
    {
        if (done || Pool.LivePlayer is not { } player) return;
        waited += Time.UnscaledDeltaTime;
        if (waited < Delay) return;
        done = true;
        var from = player.Transform.Position;
        FuelStation? nearest = null;
        foreach (var s in FindObjectsOfType<FuelStation>())
            if (nearest is null || System.Numerics.Vector3.Distance(s.TriggerCenter, from) < System.Numerics.Vector3.Distance(nearest.TriggerCenter, from))
                nearest = s;
        if (nearest is null)
        {
            Clog.LogError("--open fuel: the city has no fuel station");
            return;
        }
        var body = player.GetComponent<Rigidbody>();
        var bay = nearest.TriggerCenter with { Y = nearest.TriggerCenter.Y - nearest.TriggerSize.Y / 2 + 0.3f };
        if (body is not null)
        {
            body.Position = bay;
            body.Rotation = nearest.RespawnPoint.Rotation;
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        // Pull in on a tank a third full, so the gauge has something to show.
        player.AddFuel(player.MaxFuel / 3f - player.Fuel);
        Invoke(nameof(Fill), 0.5f);
    }

    private void Fill()
    {
        var window = FindObjectOfType<WindowFuelStation>();
        if (window is { IsShown: true }) window.btnFill?.OnClick.Invoke();
        else Clog.LogError("--open fuel: the fuel window did not open");
    }
}
