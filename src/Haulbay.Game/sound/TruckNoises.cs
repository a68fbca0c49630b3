using Haulbay.Engine;
using Haulbay.Vehicles;

/// <summary>
/// The truck's small noises, each following the part that makes it: the indicator relay ticking with
/// the lamps (both sides for the hazards), the reverse beeper while in reverse with the engine on,
/// a wiper swish on each swing, the handbrake's ratchet as it is pulled, and the tyres squealing
/// as loud as they slide. Checks a few fields a frame; nothing is allocated after Start.
/// </summary>
public class TruckNoises : Component
{
    /// <summary>Sideways sliding (m/s) where the tyres start to squeal, and where they are at full voice.</summary>
    public const float SquealFrom = 1.5f, SquealFull = 6f;

    public CarController? car;
    public SignLight? signs;
    public Wiper? wiper;

    private AudioSource? shots, beeper, squeal;
    private bool lastPhase, beeping, squealing;
    private string lastWiperDir = "";
    private float lastHandbrake;

    protected override void Start()
    {
        car ??= GetComponent<CarController>();
        signs ??= GetComponent<SignLight>();
        wiper ??= GetComponent<Wiper>();
        var host = new GameObject("TruckNoises");
        host.Transform.SetParent(Transform, false);
        shots = host.AddComponent<AudioSource>();
        beeper = host.AddComponent<AudioSource>();
        beeper.Clip = SoundClips.ReverseBeeper;
        beeper.Loop = true;
        beeper.Volume = 0.45f;
        squeal = host.AddComponent<AudioSource>();
        squeal.Clip = SoundClips.Squeal;
        squeal.Loop = true;
        lastPhase = signs?.IsPhaseOn ?? false;
        lastWiperDir = wiper?.Direction ?? "";
        lastHandbrake = car?.HandbrakeInput ?? 0f;
    }

    protected override void Update()
    {
        if (shots == null || beeper == null || squeal == null) return;

        if (signs != null)
        {
            bool phase = signs.IsPhaseOn;
            if (phase != lastPhase && (signs.LeftActive || signs.RightActive))
                shots.PlayOneShot(phase ? SoundClips.Tick : SoundClips.Tock, 0.5f);
            lastPhase = phase;
        }

        if (wiper != null)
        {
            string dir = wiper.Direction;
            if (dir != lastWiperDir && wiper.Active) shots.PlayOneShot(SoundClips.Swish, 0.35f);
            lastWiperDir = dir;
        }

        if (car == null) return;

        float hb = car.HandbrakeInput;
        if (hb >= 0.5f && lastHandbrake < 0.5f) shots.PlayOneShot(SoundClips.Ratchet, 0.5f);
        lastHandbrake = hb;

        bool reversing = car.EngineRunning && car.CurrentGear < 0 && !car.NeutralGear;
        if (reversing != beeping)
        {
            beeping = reversing;
            if (reversing) beeper.Play();
            else beeper.Stop();
        }

        float slide = 0f;
        foreach (var w in car.Wheels)
            if (w.IsGrounded) slide = Math.Max(slide, MathF.Abs(w.SideSlip));
        float level = Math.Clamp((slide - SquealFrom) / (SquealFull - SquealFrom), 0f, 1f);
        if (level > 0f)
        {
            squeal.Volume = 0.15f + 0.55f * level;
            squeal.Pitch = 0.9f + 0.2f * level;
            if (!squealing)
            {
                squeal.Play();
                squealing = true;
            }
        }
        else if (squealing)
        {
            squeal.Stop();
            squealing = false;
        }
    }
}
