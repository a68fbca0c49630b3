using Haulbay.Engine;
using Haulbay.Engine.Hosting;

/// <summary>
/// The autopilot's hands on the keyboard: it holds and lets go of the player's own driving keys
/// (the bindings in use, through the backend's keyboard) and never sets a pedal or the wheel.
/// A key is all or nothing, so it drives as a careful person does: it works out from the game's
/// own key ramps where a pedal or the wheel would be one frame on with the key held or let go,
/// and picks the one that keeps the pedal on what it wants on average, so holding and tapping
/// the key settles the pedal on a part press. Like a person's finger, it leaves a key down (or up)
/// for at least <see cref="KeyPace"/> before it changes it. Switches (gears, handbrake, engine,
/// Enter) get a short tap: down for <see cref="TapSeconds"/>, then up.
/// </summary>
public sealed class AutopilotKeys
{
    /// <summary>How long a tap keeps a key down, seconds.</summary>
    public const float TapSeconds = 0.1f;

    /// <summary>After a tap, seconds before the same key is tapped again (the game answers the first).</summary>
    public const float TapPause = 0.4f;

    /// <summary>The pace of <see cref="KeyPace"/> unless set: a quick but human tap, about ten changes a second.</summary>
    public const float DefaultPace = 0.1f;

    /// <summary>Shortest time a pedal or steering key stays down, or up, before it is changed, seconds; 0 changes it from frame to frame.</summary>
    public float KeyPace { get; set; } = DefaultPace;

    private static readonly int ActionCount = Enum.GetValues<DriveAction>().Length;

    private SyntheticKeyboard? board;
    private DrivingKeys? keys;
    private readonly float[] tapDown = new float[ActionCount], tapWait = new float[ActionCount];
    private float wantGas, wantBrake, wantSteer;
    private float steerLevel;
    private bool pedalsFree;
    private bool gasDown, brakeDown;
    private int steerSide;
    private float gasFor, brakeFor, steerFor;
    private float gasOwed, brakeOwed, steerOwed;

    /// <summary>Where a held steering key has turned the wheel, as the game's key steering has it (-1 to 1, before the speed limit).</summary>
    public float SteerLevel => steerLevel;

    /// <summary>The gas pedal as the keys have pressed it.</summary>
    public float Gas => keys?.KeyGas ?? 0f;

    /// <summary>The brake pedal as the keys have pressed it.</summary>
    public float Brake => keys?.KeyBrake ?? 0f;

    /// <summary>The keyboard's driving stage and the backend's keyboard; false while either is missing.</summary>
    public bool Find()
    {
        board ??= (EngineHost.Current?.Backend as IKeyInjection)?.InjectedKeys;
        if (keys is not { IsAlive: true }) keys = Component.FindObjectOfType<DrivingKeys>();
        return board != null && keys is { IsAlive: true };
    }

    /// <summary>The first action of the driving ones that has no key in the player's bindings, or null when all have.</summary>
    public DriveAction? Unbound()
    {
        if (keys is null) return null;
        ReadOnlySpan<DriveAction> needed =
        [
            DriveAction.Gas, DriveAction.Brake, DriveAction.SteerLeft, DriveAction.SteerRight, DriveAction.GearDrive,
            DriveAction.GearReverse, DriveAction.Handbrake, DriveAction.Engine, DriveAction.LoadUnload,
        ];
        foreach (var a in needed)
            if (KeyOf(a) == Key.None) return a;
        return null;
    }

    /// <summary>Where the pedals should be: the keys follow from the next frame on.</summary>
    public void Pedals(float gas, float brake)
    {
        wantGas = gas;
        wantBrake = brake;
        pedalsFree = false;
    }

    /// <summary>Where the wheel should be, as the share of the lock the analogue controls would send (-1 left to 1 right).</summary>
    public void Steer(float steer) => wantSteer = steer;

    /// <summary>Taps the action's key, unless it was tapped a moment ago; true when it tapped.</summary>
    public bool Tap(DriveAction action)
    {
        int i = (int)action;
        if (tapDown[i] > 0f || tapWait[i] > 0f || board is null) return false;
        var k = KeyOf(action);
        if (k == Key.None) return false;
        board.Hold(k);
        tapDown[i] = TapSeconds;
        tapWait[i] = TapSeconds + TapPause;
        return true;
    }

    /// <summary>Whether the action's key was tapped within <see cref="TapPause"/> (its effect may still be on its way).</summary>
    public bool Tapping(DriveAction action) => tapWait[(int)action] > 0f;

    /// <summary>Feet off the pedals and hands off the wheel: every key this keyboard holds comes up.</summary>
    public void LetGo()
    {
        wantGas = wantBrake = wantSteer = 0f;
        pedalsFree = true;
        gasDown = brakeDown = false;
        steerSide = 0;
        gasOwed = brakeOwed = steerOwed = 0f;
        Array.Clear(tapDown);
        board?.ReleaseAll();
    }

    /// <summary>
    /// One frame of hands and feet, after the autopilot has decided: the pedal and steering keys
    /// toward what it wants for the next frame, and the taps that are done come up.
    /// <paramref name="kmh"/> is the truck's speed as the key steering will read it.
    /// </summary>
    public void Tick(float dt, float kmh)
    {
        if (board is null || keys is not { IsAlive: true } || dt <= 0f) return;
        for (int i = 0; i < ActionCount; i++)
        {
            if (tapWait[i] > 0f) tapWait[i] -= dt;
            if (tapDown[i] <= 0f) continue;
            tapDown[i] -= dt;
            if (tapDown[i] <= 0f) board.Release(KeyOf((DriveAction)i));
        }
        gasFor += dt;
        brakeFor += dt;
        steerFor += dt;
        if (pedalsFree)
        {
            // Let go: the wheel comes back by itself.
            steerLevel = DrivingKeys.SteerRamp(steerLevel, 0f, dt, kmh);
            return;
        }

        float gasRise = dt / DrivingKeys.GasRise, gasFall = dt / DrivingKeys.GasFall;
        float held = MathF.Min(1f, keys.KeyGas + gasRise), free = MathF.Max(0f, keys.KeyGas - gasFall);
        if (Pick(ref gasDown, ref gasFor, ref gasOwed, wantGas, free, held, dt))
            board.Set(KeyOf(DriveAction.Gas), gasDown);
        float brakeRise = dt / DrivingKeys.BrakeRise, brakeFall = dt / DrivingKeys.BrakeFall;
        held = MathF.Min(1f, keys.KeyBrake + brakeRise);
        free = MathF.Max(0f, keys.KeyBrake - brakeFall);
        if (Pick(ref brakeDown, ref brakeFor, ref brakeOwed, wantBrake, free, held, dt))
            board.Set(KeyOf(DriveAction.Brake), brakeDown);
        SteerKeys(dt, kmh);
    }

    /// <summary>How far (pedal × seconds) the running shortfall or excess of a pedal or the wheel may build up before it is let go of.</summary>
    private const float OwedLimit = 0.05f;

    /// <summary>
    /// Holds or lets go of a pedal key. A pedal between the ramps' steps is reached on average: it
    /// keeps count of how much the pedal has been short of (or over) what is wanted, and picks the
    /// key that leaves the smaller count one frame on (<paramref name="free"/> and
    /// <paramref name="held"/>: the pedal then, let go and held). A key changes only once it has
    /// been as it is for <see cref="KeyPace"/>. True when the key changed.
    /// </summary>
    private bool Pick(ref bool down, ref float since, ref float owed, float want, float free, float held, float dt)
    {
        if (want <= 0f) owed = 0f;
        float owedFree = owed + (want - free) * dt, owedHeld = owed + (want - held) * dt;
        bool hold = want > 0f && MathF.Abs(owedHeld) < MathF.Abs(owedFree);
        bool changed = false;
        if (hold != down && since >= KeyPace - 1e-4f)
        {
            down = hold;
            since = 0f;
            changed = true;
        }
        owed = Math.Clamp(down ? owedHeld : owedFree, -OwedLimit, OwedLimit);
        return changed;
    }

    /// <summary>
    /// The wheel a held key turns is limited with speed (<see cref="DrivingKeys.KeySteerLimit"/>), so
    /// the level aimed at is the wanted share over that limit. Of left, none and right, the key that
    /// keeps the game's key steering on it on average, counted as for the pedals.
    /// </summary>
    private void SteerKeys(float dt, float kmh)
    {
        float limit = DrivingKeys.KeySteerLimit(kmh);
        float aim = Math.Clamp(wantSteer / limit, -1f, 1f);
        float none = DrivingKeys.SteerRamp(steerLevel, 0f, dt, kmh);
        float left = DrivingKeys.SteerRamp(steerLevel, -1f, dt, kmh);
        float right = DrivingKeys.SteerRamp(steerLevel, 1f, dt, kmh);
        if (aim == 0f) steerOwed = 0f;
        float owedNone = steerOwed + (aim - none) * dt, owedLeft = steerOwed + (aim - left) * dt, owedRight = steerOwed + (aim - right) * dt;
        float best = MathF.Abs(owedNone);
        int side = 0;
        if (MathF.Abs(owedLeft) < best) { best = MathF.Abs(owedLeft); side = -1; }
        if (MathF.Abs(owedRight) < best) side = 1;
        if (side != steerSide && steerFor >= KeyPace - 1e-4f)
        {
            steerSide = side;
            steerFor = 0f;
            board!.Set(KeyOf(DriveAction.SteerLeft), side < 0);
            board.Set(KeyOf(DriveAction.SteerRight), side > 0);
        }
        steerLevel = steerSide < 0 ? left : steerSide > 0 ? right : none;
        steerOwed = Math.Clamp(steerSide < 0 ? owedLeft : steerSide > 0 ? owedRight : owedNone, -OwedLimit, OwedLimit);
    }

    /// <summary>The key the player has for the action (the first slot, else the second), or <see cref="Key.None"/>.</summary>
    private Key KeyOf(DriveAction action)
    {
        var b = keys?.bindings;
        if (b is null) return Key.None;
        var k = b.KeyAt(action, 0);
        return k != Key.None ? k : b.KeyAt(action, 1);
    }
}
