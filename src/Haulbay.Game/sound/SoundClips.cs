using Haulbay.Engine;

/// <summary>The truck's and the menus' short sounds, each made once on first use.</summary>
public static class SoundClips
{
    private static AudioClip? scrape, thump, knock, tick, tock, beeper, swish, ratchet, squeal, pump, click, resultTune, giftTune, purchaseTune;

    /// <summary>The truck's body hitting something: a low thud under a short clank of sheet metal.</summary>
    public static AudioClip Thump => thump ??= Make("thump", 0.4f, s =>
    {
        SoundSynth.AddTone(s, 0f, 0.4f, 75f, 42f, 1f, 0.002f, 0.11f);
        SoundSynth.AddNoise(s, 0f, 0.25f, 0.9f, 0.85f, 0.001f, 0.045f, 31);
        SoundSynth.AddTone(s, 0f, 0.2f, 410f, 380f, 0.25f, 0.001f, 0.035f);
        SoundSynth.AddTone(s, 0f, 0.2f, 655f, 640f, 0.15f, 0.001f, 0.025f);
    });

    /// <summary>Cargo landing on the bed or the road: a shorter, higher knock.</summary>
    public static AudioClip Knock => knock ??= Make("knock", 0.22f, s =>
    {
        SoundSynth.AddTone(s, 0f, 0.22f, 170f, 120f, 1f, 0.001f, 0.045f);
        SoundSynth.AddNoise(s, 0f, 0.12f, 0.7f, 0.7f, 0.001f, 0.02f, 37);
    });

    /// <summary>Cargo sliding over the bed's boards: a short gritty rasp.</summary>
    public static AudioClip Scrape => scrape ??= Make("cargo-scrape", 0.16f, s =>
    {
        SoundSynth.AddNoise(s, 0f, 0.16f, 1f, 0.35f, 0.01f, 0f, 71);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SoundSynth.SampleRate;
            s[i] *= (float)((0.6 + 0.4 * Math.Sin(2 * Math.PI * 55 * t)) * Math.Sin(Math.PI * i / s.Length)); // the boards' grain
        }
    });

    /// <summary>The indicator relay: a tick as the lamps light, a lower tock as they go out.</summary>
    public static AudioClip Tick => tick ??= Make("tick", 0.05f, s =>
    {
        SoundSynth.AddNoise(s, 0f, 0.01f, 0.6f, 0.2f, 0.0005f, 0.002f, 41);
        SoundSynth.AddTone(s, 0f, 0.05f, 2600f, 2500f, 0.8f, 0.0005f, 0.006f);
    });

    public static AudioClip Tock => tock ??= Make("tock", 0.05f, s =>
    {
        SoundSynth.AddNoise(s, 0f, 0.01f, 0.5f, 0.3f, 0.0005f, 0.002f, 43);
        SoundSynth.AddTone(s, 0f, 0.05f, 1700f, 1650f, 0.8f, 0.0005f, 0.007f);
    });

    /// <summary>The reverse beeper as a loop: half a second of a 1 kHz beep, half a second of quiet.</summary>
    public static AudioClip ReverseBeeper => beeper ??= Make("reverse-beeper", 1f, s =>
    {
        SoundSynth.AddTone(s, 0f, 0.5f, BeeperHz, BeeperHz, 0.8f, 0.004f);
        SoundSynth.AddTone(s, 0f, 0.5f, BeeperHz * 3, BeeperHz * 3, 0.2f, 0.004f);
    });

    public const float BeeperHz = 1000f;

    /// <summary>A wiper blade across wet glass: a soft swell of breathy noise.</summary>
    public static AudioClip Swish => swish ??= Make("wiper", 0.45f, s =>
    {
        SoundSynth.AddNoise(s, 0f, 0.45f, 1f, 0.5f, 0.001f, 0f, 47);
        for (int i = 0; i < s.Length; i++) s[i] *= MathF.Sin(MathF.PI * i / s.Length);
    });

    /// <summary>The handbrake lever's ratchet: six quick clicks.</summary>
    public static AudioClip Ratchet => ratchet ??= Make("handbrake", 0.3f, s =>
    {
        for (int k = 0; k < 6; k++)
        {
            SoundSynth.AddNoise(s, k * 0.04f, 0.02f, 0.8f, 0.1f, 0.0003f, 0.003f, 53 + k);
            SoundSynth.AddTone(s, k * 0.04f, 0.02f, 3200f, 3100f, 0.5f, 0.0003f, 0.004f);
        }
    });

    /// <summary>Tyre squeal as a loop: a wavering high tone with hiss (whole periods, so it loops cleanly).</summary>
    public static AudioClip Squeal => squeal ??= Make("tyre-squeal", 0.5f, s =>
    {
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SoundSynth.SampleRate;
            double hz = SquealHz * (1 + 0.04 * Math.Sin(2 * Math.PI * 8 * t));
            phase += 2 * Math.PI * hz / SoundSynth.SampleRate;
            s[i] = (float)(0.7 * Math.Sin(phase) + 0.2 * Math.Sin(2 * phase));
        }
        var hiss = new float[s.Length];
        SoundSynth.AddNoise(hiss, 0f, 0.5f, 0.3f, 0.3f, 0.0001f, 0f, 59);
        for (int i = 0; i < s.Length; i++) s[i] += hiss[i] * Math.Min(1f, Math.Min(i, s.Length - i) / 200f);
    });

    public const float SquealHz = 900f;

    /// <summary>A fuel pump as a loop: a motor's hum and the gurgle of fuel in the hose.</summary>
    public static AudioClip FuelPump => pump ??= Make("fuel-pump", 1f, s =>
    {
        SoundSynth.AddTone(s, 0f, 1f, PumpHz, PumpHz, 0.6f, 0f);
        SoundSynth.AddTone(s, 0f, 1f, PumpHz * 2, PumpHz * 2, 0.3f, 0f);
        var gurgle = new float[s.Length];
        SoundSynth.AddNoise(gurgle, 0f, 1f, 0.5f, 0.9f, 0f, 0f, 61);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SoundSynth.SampleRate;
            s[i] += gurgle[i] * (float)(0.6 + 0.4 * Math.Sin(2 * Math.PI * 6 * t)) * Math.Min(1f, Math.Min(i, s.Length - i) / 200f);
        }
    });

    public const float PumpHz = 120f;

    /// <summary>A button press in the menus.</summary>
    public static AudioClip Click => click ??= Make("click", 0.04f, s =>
    {
        SoundSynth.AddTone(s, 0f, 0.04f, 1500f, 1200f, 0.8f, 0.0005f, 0.008f);
        SoundSynth.AddNoise(s, 0f, 0.008f, 0.4f, 0.2f, 0.0003f, 0.002f, 67);
    });

    /// <summary>The job result: a bright rising arpeggio to a held chord.</summary>
    public static AudioClip ResultTune => resultTune ??= Tune("tune-result", [(523.25f, 0f, 0.18f), (659.25f, 0.14f, 0.18f), (783.99f, 0.28f, 0.18f), (1046.5f, 0.42f, 0.5f), (783.99f, 0.42f, 0.5f)]);

    /// <summary>A gift: quick sparkling notes up high.</summary>
    public static AudioClip GiftTune => giftTune ??= Tune("tune-gift", [(880f, 0f, 0.12f), (1108.73f, 0.08f, 0.12f), (1318.51f, 0.16f, 0.12f), (1760f, 0.24f, 0.35f)]);

    /// <summary>A purchase: the two notes of a till.</summary>
    public static AudioClip PurchaseTune => purchaseTune ??= Tune("tune-purchase", [(987.77f, 0f, 0.1f), (1318.51f, 0.09f, 0.4f)]);

    private static AudioClip Tune(string name, (float Hz, float At, float Seconds)[] notes)
    {
        float length = 0f;
        foreach (var n in notes) length = Math.Max(length, n.At + n.Seconds);
        return Make(name, length + 0.02f, s =>
        {
            foreach (var n in notes)
            {
                // A bell-like note: the tone and a quieter octave, struck and decaying.
                SoundSynth.AddTone(s, n.At, n.Seconds, n.Hz, n.Hz, 0.6f, 0.004f, n.Seconds * 0.5f);
                SoundSynth.AddTone(s, n.At, n.Seconds, n.Hz * 2, n.Hz * 2, 0.15f, 0.004f, n.Seconds * 0.3f);
            }
        });
    }

    private static AudioClip Make(string name, float seconds, Action<float[]> draw)
    {
        var s = SoundSynth.Buffer(seconds);
        draw(s);
        return SoundSynth.Clip(name, SoundSynth.Normalise(s, 0.8f));
    }
}
