using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Game.Content;
using Haulbay.Vehicles;

/// <summary>
/// The driver getting out of the cab and back in. Out ("Turun", with the handbrake on and the
/// truck standing): the seated figure leaves the cab and the driver stands beside the driver's
/// door, walking with the same keys, pad or touch arrows, followed by its own camera; the HUD
/// keeps only what walking needs (the walking arrows, and "Naik" once the driver is at a door).
/// In ("Naik"): the driver takes the seat again and the driving HUD returns as it was. On the
/// driving HUD's root; the gameplay controller's <c>ExitDriver</c> and <c>EnterDriver</c> come here.
/// </summary>
public class DriverOnFoot : Component
{
    /// <summary>How near the driver's door (metres, on the ground) the driver must be for "Naik".</summary>
    public const float DoorReach = 1.6f;

    /// <summary>Above this speed (m/s) nobody steps out: the truck must be standing.</summary>
    public const float StandingSpeed = 0.8f;

    public const string TxtWaitStop = "Tunggu truk berhenti dulu";
    public const string TxtGoToDoor = "Dekati pintu sopir untuk naik";
    public const string TxtNoRoom = "Tidak ada ruang untuk turun";

    /// <summary>Driving widgets that have no use on foot: hidden while walking, put back as they were.</summary>
    public GameObject?[] drivingOnly = [];

    public ButtonDriverOut? driverOut, driverIn;
    public ButtonHandbrake? handbrake;
    public MainControlParent? layouts;

    /// <summary>The walking arrows and the hint, shown only while walking.</summary>
    public GameObject? walkPad;
    public WalkArrow?[] arrows = [];
    public Text? txtHint;
    public GameObject? hintPlate;

    private bool[] shownBefore = [];
    private DriverWalker? walker;
    private PersonModel? model;
    private Player? truck;
    private bool walking;
    private bool refresh;
    private float keyForward, keyTurn;

    /// <summary>True while the driver is out of the cab.</summary>
    public bool Walking => walking;

    /// <summary>The driver on foot (also while back in the cab, hidden), or none before the first step out.</summary>
    public DriverWalker? Walker => walker;

    /// <summary>
    /// The driver's distance on the ground to the nearer of the cab's two doors, metres (infinite
    /// while seated): a driver who got out of the passenger's side gets back in there too.
    /// </summary>
    public float DoorDistance
    {
        get
        {
            if (!walking || walker == null || truck is not { IsAlive: true }) return float.PositiveInfinity;
            var p = walker.Transform.Position;
            return MathF.Min(Flat(p - truck.DoorPoint), Flat(p - truck.SidePoint(right: false)));
        }
    }

    private static float Flat(Vector3 d)
    {
        d.Y = 0f;
        return d.Length();
    }

    protected override void Start() => Toggle.Show(walkPad, false);

    /// <summary>The keys and pad of this frame while walking: forward −1…1, turn −1…1.</summary>
    public void KeyInput(float forward, float turn)
    {
        keyForward = forward;
        keyTurn = turn;
    }

    /// <summary>
    /// Steps out beside the driver's door. Refused (the buttons go back as they were) with no truck,
    /// with the handbrake off, or while the truck still rolls.
    /// </summary>
    public bool StepOut()
    {
        refresh = true;
        if (walking) return true;
        var t = Pool.LivePlayer;
        if (t == null) return false;
        if (handbrake is { active: false }) return false;
        if (MathF.Abs(t.ForwardSpeed) > StandingSpeed)
        {
            Toast.Show(TxtWaitStop);
            return false;
        }
        // Out of the driver's door; with a wall or a car against it, across the cab and out of the
        // passenger's; with no room on either side, not at all.
        Vector3 at;
        if (Room(t, right: true)) at = t.DoorPoint;
        else if (Room(t, right: false)) at = t.SidePoint(right: false);
        else
        {
            Toast.Show(TxtNoRoom);
            return false;
        }
        truck = t;
        // Let go of the pedals and the wheel: the truck waits on its handbrake.
        if (layouts?.ActiveLayout is { } layout)
        {
            layout.SetGas(0f);
            layout.SetBrake(0f);
            layout.SetSteer(0f);
        }
        if (walker == null)
        {
            model ??= new PersonModel();
            var figure = model.Build(null, "Driver On Foot", 0);
            walker = figure.GameObject.AddComponent<DriverWalker>();
            walker.figure = figure;
        }
        walker.GameObject.SetActive(true);
        // Facing away from the cab.
        var right = truck.Transform.Right;
        var away = Vector3.Dot(at - truck.Transform.Position, right) >= 0f ? right : -right;
        walker.Place(at, MathF.Atan2(away.X, away.Z));
        // Settle on the ground without moving.
        walker.Move(0f, 0f, 1e-3f);
        truck.DriverSeated = false;
        walking = true;
        keyForward = keyTurn = 0f;

        shownBefore = new bool[drivingOnly.Length];
        for (int i = 0; i < drivingOnly.Length; i++)
        {
            shownBefore[i] = Toggle.IsShown(drivingOnly[i]);
            Toggle.Show(drivingOnly[i], false);
        }
        ReleaseArrows();
        Toggle.Show(walkPad, true);
        Cameras(onFoot: true);
        return true;
    }

    /// <summary>Takes the seat again; only from beside one of the cab's doors.</summary>
    public bool GetIn()
    {
        refresh = true;
        if (!walking) return false;
        if (truck is not { IsAlive: true })
        {
            // The truck is gone (the scene is closing): nothing to get into.
            return false;
        }
        if (DoorDistance > DoorReach) return false;
        walking = false;
        walker?.GameObject.SetActive(false);
        truck.DriverSeated = true;
        for (int i = 0; i < drivingOnly.Length && i < shownBefore.Length; i++) Toggle.Show(drivingOnly[i], shownBefore[i]);
        ReleaseArrows();
        Toggle.Show(walkPad, false);
        Cameras(onFoot: false);
        return true;
    }

    // Whether a person fits beside the cab on that side: nothing solid between the seat and the
    // spot, and no vehicle standing on it.
    private static bool Room(Player truck, bool right)
    {
        var spot = truck.SidePoint(right);
        var seat = truck.Transform.TransformPoint(new Vector3(0f, 0f, truck.Transform.InverseTransformPoint(spot).Z));
        var from = seat + Vector3.UnitY * 1.0f;
        var to = spot + Vector3.UnitY * 1.0f;
        var d = to - from;
        float len = d.Length();
        if (Physics.SphereCast(from, PersonModel.Radius, d / len, len, Physics.AllLayers, QueryTargets.StaticOnly, out _)) return false;
        var p = spot;
        return !new StreetVehicles().PushOut(ref p, PersonModel.Radius, out _);
    }

    private void ReleaseArrows()
    {
        foreach (var a in arrows) a?.Release();
    }

    private void Cameras(bool onFoot)
    {
        var follow = VehicleSceneManager.Instance?.ActivePlayerCamera ?? FindObjectOfType<VehicleCamera>();
        if (follow == null) return;
        var walkCam = follow.GetComponent<WalkCamera>() ?? follow.GameObject.AddComponent<WalkCamera>();
        walkCam.Target = onFoot ? walker?.Transform : null;
        walkCam.Enabled = onFoot;
        follow.Enabled = !onFoot;
        // Back in the cab the follow camera starts from its place, not from where it stopped.
        if (!onFoot) follow.SetView(follow.View);
    }

    protected override void Update()
    {
        if (walking)
        {
            if (truck is not { IsAlive: true }) return;
            float forward = keyForward, turn = keyTurn;
            for (int i = 0; i < arrows.Length; i++)
            {
                var a = arrows[i];
                if (a == null || !a.IsHeld) continue;
                forward += a.forward;
                turn += a.turn;
            }
            walker?.Move(forward, turn, Time.DeltaTime);
            keyForward = keyTurn = 0f;
            bool atDoor = DoorDistance <= DoorReach;
            if (Toggle.IsShown(driverIn?.GameObject) != atDoor) Toggle.Show(driverIn?.GameObject, atDoor);
            if (Toggle.IsShown(driverOut?.GameObject)) Toggle.Show(driverOut?.GameObject, false);
            if (txtHint != null)
            {
                var want = atDoor ? "" : TxtGoToDoor;
                if (!ReferenceEquals(txtHint.Value, want)) txtHint.Value = want;
            }
            if (Toggle.IsShown(hintPlate) == atDoor) Toggle.Show(hintPlate, !atDoor);
            refresh = false;
            return;
        }
        if (!refresh) return;
        // After a tap that did not take the driver out (or back in): the pair shows what fits the cab.
        refresh = false;
        Toggle.Show(driverIn?.GameObject, false);
        Toggle.Show(driverOut?.GameObject, handbrake is not { active: false });
    }

    protected override void OnDestroy()
    {
        if (walker is { IsAlive: true }) Destroy(walker.GameObject);
    }
}
