/*
 * Polls the station's fuelling flag each frame and plays or stops one looping source when it
 * flips.
 */
using Haulbay.Engine;

/// <summary>The fuel pump's hum while the station fills the tank; quiet when it stops.</summary>
public class FuelPumpSound : Component
{
    public WindowFuelStation? station;

    private AudioSource? source;
    private bool pumping;

    public bool Pumping => pumping;

    protected override void Start()
    {
        // A station assigned before Start is kept; while there is none, Update does nothing.
        station ??= GetComponent<WindowFuelStation>();
        source = GameObject.AddComponent<AudioSource>();
        source.Clip = SoundClips.FuelPump;
        source.Loop = true;
        source.Volume = 0.5f;
    }

    protected override void Update()
    {
        if (source == null || station == null) return;
        bool now = station.isFueling;
        // Without this return, Play would be called again every frame of a fill.
        if (now == pumping) return;
        pumping = now;
        if (now) source.Play();
        else source.Stop();
    }
}
