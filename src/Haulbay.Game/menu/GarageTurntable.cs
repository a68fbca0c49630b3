using Haulbay.Engine;

/// <summary>
/// Turns the garage's turntable while its camera films it, carrying the focused truck round
/// with the car place on top of it.
/// </summary>
public class GarageTurntable : Component
{
    /// <summary>Degrees per second (real time: the menu may run at any time scale).</summary>
    public const float DegreesPerSecond = 16f;

    public Transform turntable = null!;
    public Transform carPlace = null!;
    public Camera? stageCamera;
    public MenuGarage? garage;

    /// <summary>The disc's turn in degrees.</summary>
    public float angle = 200f;

    protected override void Start() => Turn(0f);

    protected override void LateUpdate()
    {
        if (stageCamera is { Enabled: true }) Turn(Time.UnscaledDeltaTime);
    }

    private void Turn(float dt)
    {
        angle = (angle + DegreesPerSecond * dt) % 360f;
        turntable.LocalRotation = MathUtil.Euler(0f, angle, 0f);
        if (garage is null || !garage.CarObject.TryGetValue(garage.CurrentID, out var model) || !model.ActiveSelf) return;
        model.Transform.SetPositionAndRotation(carPlace.Position, carPlace.Rotation);
    }
}
