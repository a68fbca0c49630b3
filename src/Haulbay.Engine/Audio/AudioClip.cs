namespace Haulbay.Engine;

/// <summary>Mono PCM samples in -1..1 at a sample rate; generated in code or loaded from a file.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;
    public object? BackendHandle { get; set; }
}
