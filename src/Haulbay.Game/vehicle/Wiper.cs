using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Tweening;

/// <summary>
/// The windscreen wipers. While on, one swing of ±55 degrees about the arms' own up axis starts
/// every 0.5 s, up and down in turn; the first one 1 s after they are first switched on.
/// Switching off puts the arms back to rest at once.
/// </summary>
public class Wiper : Component
{
    public const float SwingDegrees = 55f;
    public const float SwingSeconds = 0.5f;

    public Transform? wiperL, wiperR;

    private bool active;
    private string dir = "down";
    private float timer = 1f;

    public bool Active
    {
        get => active;
        set
        {
            active = value;
            if (!value)
            {
                if (wiperL != null) Rest(wiperL);
                if (wiperR != null) Rest(wiperR);
            }
        }
    }

    /// <summary>The direction of the last swing, "up" or "down".</summary>
    public string Direction => dir;

    protected override void Update()
    {
        if (!active || timer <= 0f) return;
        timer -= Time.DeltaTime;
        if (timer <= 0f)
        {
            timer = SwingSeconds;
            Swing();
        }
    }

    private void Swing()
    {
        float angle;
        if (dir == "up")
        {
            dir = "down";
            angle = -SwingDegrees;
        }
        else
        {
            dir = "up";
            angle = SwingDegrees;
        }
        // The wipe keeps pace with the game: a paused game holds the arms where they are.
        wiperL?.DOLocalRotateBy(Vector3.UnitY, angle, SwingSeconds).SetGameTime();
        wiperR?.DOLocalRotateBy(Vector3.UnitY, angle, SwingSeconds).SetGameTime();
    }

    private static void Rest(Transform arm)
    {
        Tweens.Kill(arm);
        arm.LocalRotation = Quaternion.Identity;
    }
}
