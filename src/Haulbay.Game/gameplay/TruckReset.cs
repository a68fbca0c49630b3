using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Game.Content.City;
using Haulbay.Traffic;
using Haulbay.Vehicles;
using Sollum.MyHelper;

/// <summary>
/// Gets a tipped or wedged truck going again: after a short countdown the truck stands upright on
/// the nearest lane, facing along it, at rest. Cargo still on the bed moves with the truck in the
/// same place on the bed; cargo that fell off stays where it lies and stays counted as lost. A
/// reset never touches the money. The HUD's "Pulihkan" button (and the reset key) call
/// <see cref="Request"/>; a truck that has tipped over or stuck fast offers the reset by itself:
/// the button lights up and a toast says so.
/// </summary>
public class TruckReset : Component
{
    /// <summary>Seconds of countdown before the truck is moved.</summary>
    public const float CountdownSeconds = 3f;

    /// <summary>Tilt (roll or pitch) in degrees beyond which the truck counts as tipped over.</summary>
    public const float TipAngle = 60f;

    /// <summary>Seconds the truck must stay tipped before the reset is offered.</summary>
    public const float TipHold = 1f;

    /// <summary>Below this speed in km/h the truck counts as standing.</summary>
    public const float StandingSpeed = 2f;

    /// <summary>Seconds of throttle with the truck standing before the reset is offered.</summary>
    public const float StuckHold = 4f;

    /// <summary>Seconds standing with a wheel off the ground (hung on a kerb or a bollard) before the reset is offered.</summary>
    public const float HungHold = 3f;

    /// <summary>Driving faster than this (km/h), upright on its wheels, the truck is free again: the offer goes, and a countdown stops when the player is on the throttle.</summary>
    public const float DriveOffSpeed = 8f;

    /// <summary>How close in metres a traffic vehicle may stand to the place the truck is put down.</summary>
    public const float TrafficClearance = 8f;

    public const string ButtonCaption = "Pulihkan";
    public const string CancelCaption = "Batal";
    public const string TippedToast = "Truk terbalik. Tekan Pulihkan untuk kembali ke jalan.";
    public const string StuckToast = "Truk tersangkut. Tekan Pulihkan untuk kembali ke jalan.";
    public const string NoRoadToast = "Tidak ada jalan untuk kembali.";

    // The countdown's texts by whole seconds left, made once.
    private static readonly string[] countdownTexts = ["Kembali ke jalan...", "Kembali ke jalan dalam 1...", "Kembali ke jalan dalam 2...", "Kembali ke jalan dalam 3..."];

    // Along the lane from the nearest place, in metres: where to look when traffic stands there.
    private static readonly float[] slideOffsets = [0f, 9f, -9f, 18f, -18f, 27f, -27f];

    /// <summary>The HUD button that asks for a reset; lit while a reset is offered.</summary>
    public Button? btnPulihkan;

    /// <summary>The button's caption: "Pulihkan", or "Batal" during the countdown.</summary>
    public Text? txtCaption;

    /// <summary>The countdown plate, shown only while counting down.</summary>
    public GameObject? countdownPanel;

    public Text? txtCountdown;

    private readonly ColorBlock idleColors = UiStyle.ButtonColors(ButtonKind.Secondary);
    private readonly ColorBlock offerColors = UiStyle.ButtonColors(ButtonKind.Primary);
    private readonly List<LoadIndividual> cargoScratch = [];

    private float remaining = -1f;
    private int shownSecond = -1;
    private float tippedFor, stuckFor, hungFor;
    private CityRoads? roads;
    private TrafficManager? traffic;
    private Player? watched;
    private CarController? watchedCar;

    /// <summary>Whether the countdown runs.</summary>
    public bool Counting => remaining >= 0f;

    /// <summary>Seconds left of the countdown, or −1 when none runs.</summary>
    public float Remaining => remaining;

    /// <summary>Whether the truck is in trouble and the reset is offered (the button lit).</summary>
    public bool Offered { get; private set; }

    /// <summary>How many times the truck has been put back on the road in this scene.</summary>
    public int Resets { get; private set; }

    protected override void Start()
    {
        btnPulihkan?.OnClick.AddListener(Request);
        Toggle.Show(countdownPanel, false);
        ShowOffer(false);
    }

    /// <summary>
    /// Starts the countdown to put the truck back on the road; during the countdown, calling it
    /// again calls the reset off. Nothing happens without a truck.
    /// </summary>
    public void Request()
    {
        if (Counting)
        {
            Cancel();
            return;
        }
        if (Pool.LivePlayer is null) return;
        remaining = CountdownSeconds;
        shownSecond = -1;
        Toggle.Show(countdownPanel, true);
        SetCaption(CancelCaption);
        ShowCountdown();
    }

    /// <summary>Calls a running countdown off.</summary>
    public void Cancel()
    {
        if (Counting) EndCountdown();
    }

    private void EndCountdown()
    {
        remaining = -1f;
        Toggle.Show(countdownPanel, false);
        SetCaption(ButtonCaption);
    }

    protected override void Update()
    {
        var player = Pool.LivePlayer;
        if (!ReferenceEquals(player, watched))
        {
            watched = player;
            watchedCar = player?.GetComponent<CarController>();
        }
        var car = watchedCar;
        var body = car?.Rigidbody;
        if (player is null || car is null || body is null)
        {
            Cancel();
            return;
        }
        float dt = Time.DeltaTime;
        Watch(car, body, dt);
        if (!Counting) return;
        if (DrivingOff(car, body))
        {
            Cancel();
            return;
        }
        remaining -= dt;
        if (remaining > 0f)
        {
            ShowCountdown();
            return;
        }
        // The last frame's step takes the count below zero: end it whatever is left.
        EndCountdown();
        PutOnRoad(player, body);
    }

    /// <summary>Farther than this from the route shown (metres), the truck's own heading says which way it wants to go.</summary>
    public const float NearRouteMetres = 15f;

    // Which way the truck is to face once recovered: along the route the player is shown when it
    // passes close by, otherwise the way the truck points (seen from above; zero when it points
    // straight up or down).
    private static Vector3 WantedHeading(Rigidbody body)
    {
        var here = body.Position;
        if (Pool.LiveGameManager?.gps is Gps gps && RouteHeading(gps.PlannedRoute, here) is { } along) return along;
        var forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        forward.Y = 0f;
        return forward.LengthSquared() > 0.01f ? Vector3.Normalize(forward) : Vector3.Zero;
    }

    // The direction of the route's leg nearest the point, when it passes within reach.
    private static Vector3? RouteHeading(IReadOnlyList<Vector3> route, Vector3 p)
    {
        int i = RoutePolyline.Nearest(route, p, out _, out float d, minLengthSquared: 1e-4f);
        if (i < 0 || d >= NearRouteMetres * NearRouteMetres) return null;
        var leg = route[i + 1] - route[i];
        leg.Y = 0f;
        return Vector3.Normalize(leg);
    }

    /// <summary>
    /// Puts the truck upright on the nearest lane now, facing along it, at rest, with the cargo on
    /// its bed moved along; false (and nothing moved) when the city has no lanes.
    /// </summary>
    public bool PutOnRoad(Player player, Rigidbody body)
    {
        var graph = Roads()?.Graph;
        if (graph is null || !LanePlacement.Nearest(graph, body.Position, WantedHeading(body), out var point, out var heading, out int edge, out float along))
        {
            Clog.LogError("No lane to put the truck back on");
            AndroidTools.ShowAndroidToast(NoRoadToast);
            return false;
        }
        point = ClearOfTraffic(graph, point, edge, along);
        var target = new Vector3(point.X, Ground(point, body) + 0.1f, point.Z);
        var rotation = MathUtil.LookRotation(heading);

        // Cargo on the bed keeps its place on the bed: its pose relative to the truck is carried over
        // (relative to the cart, on a truck whose load rides in one: the cart is put back straight).
        var cart = player.GetComponent<Haulbay.Game.Content.Trucks.TruckRig>()?.Cart;
        var frame = cart?.Rigidbody ?? body;
        var oldPosition = frame.Position;
        var oldInverse = Quaternion.Conjugate(frame.Rotation);
        CargoOnBed(player);
        Span<(Vector3 Pos, Quaternion Rot)> relative = cargoScratch.Count <= 64
            ? stackalloc (Vector3, Quaternion)[cargoScratch.Count]
            : new (Vector3, Quaternion)[cargoScratch.Count];
        for (int i = 0; i < cargoScratch.Count; i++)
        {
            var rb = cargoScratch[i].GetComponent<Rigidbody>()!;
            relative[i] = (Vector3.Transform(rb.Position - oldPosition, oldInverse), oldInverse * rb.Rotation);
        }

        body.Position = target;
        body.Rotation = rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        var frameTarget = target;
        if (cart?.Rigidbody is { } cartBody)
        {
            frameTarget = target + Vector3.Transform(cart.RestLocalPosition, rotation);
            cartBody.Position = frameTarget;
            cartBody.Rotation = rotation;
            cartBody.Velocity = Vector3.Zero;
            cartBody.AngularVelocity = Vector3.Zero;
        }
        for (int i = 0; i < cargoScratch.Count; i++)
        {
            var rb = cargoScratch[i].GetComponent<Rigidbody>()!;
            rb.Position = frameTarget + Vector3.Transform(relative[i].Pos, rotation);
            rb.Rotation = rotation * relative[i].Rot;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        cargoScratch.Clear();

        RouteFrom(target);
        tippedFor = stuckFor = hungFor = 0f;
        ShowOffer(false);
        Resets++;
        Clog.Log("Truck put back on the road");
        return true;
    }

    // The route line starts again from where the truck now stands, not from where it was stuck.
    private static void RouteFrom(Vector3 position)
    {
        var gm = Pool.LiveGameManager;
        if (gm?.gps is not { } gps || gm.currentJob is not { } job) return;
        if (gm.GameState == GameManager.State.GOTODEST) gps.StartNavigation(position, job.DestPosition);
        else if (Pool.HasJobToDo) gps.StartNavigation(position, job.OriginPosition);
    }

    // Tipped over, pushing against something, or hung up with a wheel in the air: offer the reset.
    private void Watch(CarController car, Rigidbody body, float dt)
    {
        bool tipped = Tipped(body.Rotation);
        float speed = car.Speed;
        bool standing = speed < StandingSpeed;
        bool pushing = car.ThrottleInput > 0.3f && car.BrakeInput < 0.1f && car.HandbrakeInput < 0.1f
            && !car.NeutralGear && car.EngineRunning;
        bool wheelUp = false;
        var wheels = car.Wheels;
        for (int i = 0; i < wheels.Count; i++)
            if (!wheels[i].IsGrounded) wheelUp = true;

        tippedFor = tipped ? tippedFor + dt : 0f;
        stuckFor = standing && pushing && !tipped ? stuckFor + dt : 0f;
        hungFor = standing && wheelUp && !tipped ? hungFor + dt : 0f;

        if (!Offered && (tippedFor >= TipHold || stuckFor >= StuckHold || hungFor >= HungHold))
        {
            ShowOffer(true);
            AndroidTools.ShowAndroidToast(tippedFor >= TipHold ? TippedToast : StuckToast);
        }
        else if (Offered && !tipped && speed > DriveOffSpeed && !wheelUp)
        {
            ShowOffer(false);
        }
    }

    /// <summary>Whether a truck at this rotation leans more than <see cref="TipAngle"/> from upright, either way.</summary>
    public static bool Tipped(Quaternion rotation) =>
        Vector3.Transform(Vector3.UnitY, rotation).Y < MathF.Cos(TipAngle * MathUtil.Deg2Rad);

    // Driving away on its own wheels under power: the player has sorted it out. A truck only
    // rolling or sliding along is not driving off.
    private static bool DrivingOff(CarController car, Rigidbody body)
    {
        if (car.ThrottleInput < 0.1f || car.Speed <= DriveOffSpeed || Tipped(body.Rotation)) return false;
        var wheels = car.Wheels;
        int grounded = 0;
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i].IsGrounded) grounded++;
        return grounded == wheels.Count;
    }

    private void ShowCountdown()
    {
        int second = Math.Clamp((int)MathF.Ceiling(remaining), 0, countdownTexts.Length - 1);
        if (second == shownSecond) return;
        shownSecond = second;
        if (txtCountdown is not null) txtCountdown.Value = countdownTexts[second];
    }

    private void ShowOffer(bool offered)
    {
        Offered = offered;
        if (btnPulihkan is null) return;
        btnPulihkan.Colors = offered ? offerColors : idleColors;
        if (txtCaption is not null) txtCaption.Color = offered ? UiStyle.TextDark : UiStyle.TextPrimary;
    }

    private void SetCaption(string caption)
    {
        if (txtCaption is not null) txtCaption.Value = caption;
    }

    // The cargo items that still count as on the truck.
    private void CargoOnBed(Player player)
    {
        cargoScratch.Clear();
        if (player.loads is not { IsDestroyed: false } loads) return;
        loads.GetComponentsInChildren(cargoScratch);
        for (int i = cargoScratch.Count - 1; i >= 0; i--)
            if (!cargoScratch[i].active || cargoScratch[i].GetComponent<Rigidbody>() is null)
                cargoScratch.RemoveAt(i);
    }

    // Slides along the lane, away from traffic standing on the nearest place.
    private Vector3 ClearOfTraffic(RoadGraph graph, Vector3 nearest, int edge, float along)
    {
        traffic ??= FindObjectOfType<TrafficManager>();
        if (traffic is null || !traffic.IsAlive) return nearest;
        foreach (float offset in slideOffsets)
        {
            var p = offset == 0f ? nearest : LanePlacement.OnEdge(graph, edge, along + offset);
            if (!TrafficNear(p)) return p;
        }
        return nearest;
    }

    private bool TrafficNear(Vector3 p)
    {
        var cars = traffic!.Vehicles;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.OnStreet || !c.IsAlive) continue;
            var d = c.Transform.Position - p;
            if (d.X * d.X + d.Z * d.Z < TrafficClearance * TrafficClearance) return true;
        }
        return false;
    }

    // The road surface under a place: the static ground, not loose cargo or the truck itself.
    private static float Ground(Vector3 p, Rigidbody truck)
    {
        if (Physics.Raycast(p + new Vector3(0f, 3f, 0f), -Vector3.UnitY, 6f, Physics.AllLayers, truck, out var hit) && hit.Rigidbody is null)
            return hit.Point.Y;
        return p.Y;
    }

    private CityRoads? Roads()
    {
        if (roads is not { IsAlive: true }) roads = FindObjectOfType<CityRoads>();
        return roads;
    }
}
