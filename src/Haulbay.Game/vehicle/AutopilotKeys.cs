using Haulbay.Engine;
using Haulbay.Engine.Hosting;

/// <summary>
/// The autopilot's hands on the keyboard: it holds and lets go of the player's own driving keys
/// (the bindings in use, through the backend's keyboard) and never sets a pedal or the wheel.
/// A key is all or nothing, so it drives as a careful person does: it works out from the game's
/// own key ramps where a pedal or the wheel would be one frame on with the key held or let go,
/// and each frame picks the one that comes nearer to what it wants, so holding and tapping the
/// key settles the pedal on a part press. Switches (gears, handbrake, engine, Enter) get a short
/// tap: down for <see cref="TapSeconds"/>, then up.
/// </summary>
public sealed class AutopilotKeys
{
    /// <summary>How long a tap keeps a key down, seconds.</summary>
    public const float TapSeconds = 0.1f;

    /// <summary>After a tap, seconds before the same key is tapped again (the game answers the first).</summary>
    public const float TapPause = 0.4f;

    private static readonly int ActionCount = Enum.GetValues<DriveAction>().Length;

    private SyntheticKeyboard? board;
    private DrivingKeys? keys;
    private readonly float[] tapDown = new float[ActionCount], tapWait = new float[ActionCount];
    private float wantGas, wantBrake, wantSteer;
    private float steerLevel;
    private bool pedalsFree;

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
        if (pedalsFree) return;

        board.Set(KeyOf(DriveAction.Gas), HoldNearer(keys.KeyGas, wantGas, dt / DrivingKeys.GasRise, dt / DrivingKeys.GasFall));
        board.Set(KeyOf(DriveAction.Brake), HoldNearer(keys.KeyBrake, wantBrake, dt / DrivingKeys.BrakeRise, dt / DrivingKeys.BrakeFall));
        SteerKeys(dt, kmh);
    }

    /// <summary>Whether holding the key (the pedal goes up by <paramref name="rise"/>) comes nearer to <paramref name="want"/> than letting go (down by <paramref name="fall"/>).</summary>
    private static bool HoldNearer(float level, float want, float rise, float fall)
    {
        if (want <= 0f) return false;
        float held = MathF.Min(1f, level + rise), free = MathF.Max(0f, level - fall);
        return MathF.Abs(held - want) < MathF.Abs(free - want);
    }

    /// <summary>
    /// The wheel a held key turns is limited with speed (<see cref="DrivingKeys.KeySteerLimit"/>), so
    /// the level aimed at is the wanted share over that limit. Of left, none and right, the key that
    /// brings the game's key steering nearest to it one frame on.
    /// </summary>
    private void SteerKeys(float dt, float kmh)
    {
        float limit = DrivingKeys.KeySteerLimit(kmh);
        float aim = Math.Clamp(wantSteer / limit, -1f, 1f);
        float none = DrivingKeys.SteerRamp(steerLevel, 0f, dt, kmh);
        float left = DrivingKeys.SteerRamp(steerLevel, -1f, dt, kmh);
        float right = DrivingKeys.SteerRamp(steerLevel, 1f, dt, kmh);
        float best = none;
        int side = 0;
        if (MathF.Abs(left - aim) < MathF.Abs(best - aim)) { best = left; side = -1; }
        if (MathF.Abs(right - aim) < MathF.Abs(best - aim)) { best = right; side = 1; }
        steerLevel = best;
        board!.Set(KeyOf(DriveAction.SteerLeft), side < 0);
        board.Set(KeyOf(DriveAction.SteerRight), side > 0);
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
