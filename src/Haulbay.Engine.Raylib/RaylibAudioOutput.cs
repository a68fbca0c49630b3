/*
 * Plays clips through raylib's audio device by two routes. One-shots and non-looping sources take
 * turns on a small ring of sounds cached per clip, while each looping source gets its own music
 * stream over a WAV image built in unmanaged memory. TryOpen comes first, since it starts the
 * device that the other calls need. Update must then run every frame: it refills the streams,
 * follows the sources' settings and drops voices that are done. Dispose releases voices, then
 * cached sounds, then the device.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Haulbay.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. One-shots play from a few aliases of the clip's sound so
/// they can overlap; looping sources stream the clip as in-memory WAV music, which loops without a
/// gap, and follow their source's volume and pitch each frame.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, ClipSounds> sounds = [];
    private readonly Dictionary<AudioSource, Voice> voices = [];
    private readonly List<AudioSource> finished = [];
    /// <summary>
    /// Last master volume sent to raylib. It starts at raylib's own default of 1, so Update only
    /// makes the call when the value differs.
    /// </summary>
    private float appliedMaster = 1f;

    private sealed class ClipSounds
    {
        public Sound Main;
        /// <summary>
        /// Entry 0 is Main itself and the rest are aliases sharing its samples, which is why
        /// Dispose unloads aliases from index 1.
        /// </summary>
        public readonly List<Sound> Aliases = [];
        public int Next;
    }

    /// <summary>
    /// What one source is playing. A looping voice owns its Music and WavData; a non-looping one
    /// only borrows a Sound from ClipSounds, so disposing it stops the sound without unloading it.
    /// </summary>
    private sealed class Voice : IDisposable
    {
        public required AudioClip Clip;
        public required bool Looping;
        public Music Music;
        public byte* WavData;
        public Sound Sound;

        public bool Playing => Looping ? RL.IsMusicStreamPlaying(Music) : RL.IsSoundPlaying(Sound);

        public void Dispose()
        {
            if (Looping)
            {
                RL.StopMusicStream(Music);
                RL.UnloadMusicStream(Music);
                // Freed only after the stream is unloaded, because the stream reads from this
                // buffer.
                NativeMemory.Free(WavData);
                WavData = null;
            }
            else RL.StopSound(Sound);
        }
    }

    public static RaylibAudioOutput? TryOpen()
    {
        // Checked before InitAudioDevice so that a machine without sound never reaches the driver;
        // null tells the caller to go without audio.
        if (!AnyDeviceLikely()) return null;
        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady()) return new RaylibAudioOutput();
        return null;
    }

    /// <summary>
    /// On Linux, a machine with no sound card and no sound server (a CI box under Xvfb) is known
    /// before asking the device, which would fill the console with ALSA complaints.
    /// </summary>
    private static bool AnyDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (clip.Samples.Length == 0) return;
        var s = SoundOf(clip);
        var voice = s.Aliases[s.Next];
        // Steps round the ring shared with Play: with 4 voices the turns go 0, 1, 2, 3, 0, so a
        // fifth overlapping play restarts the oldest.
        s.Next = (s.Next + 1) % s.Aliases.Count;
        RL.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPitch(voice, 1f);
        RL.PlaySound(voice);
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null || clip.Samples.Length == 0) return;
        // A source has at most one voice, so playing again cuts off its earlier sound and frees
        // any stream it held.
        if (voices.Remove(source, out var old)) old.Dispose();
        Voice v;
        if (source.Loop)
        {
            v = new Voice { Clip = clip, Looping = true };
            int size = WavBytes(clip, out v.WavData);
            fixed (byte* type = WavType) v.Music = RL.LoadMusicStreamFromMemory((sbyte*)type, v.WavData, size);
            // No frames means the stream failed to load. The voice is not in the dictionary yet,
            // so nothing else would free its buffer.
            if (v.Music.FrameCount == 0)
            {
                NativeMemory.Free(v.WavData);
                return;
            }
            v.Music.Looping = true;
            RL.SetMusicVolume(v.Music, Math.Clamp(source.Volume, 0f, 1f));
            RL.SetMusicPitch(v.Music, Math.Clamp(source.Pitch, 0.1f, 4f));
            RL.PlayMusicStream(v.Music);
        }
        else
        {
            var s = SoundOf(clip);
            v = new Voice { Clip = clip, Looping = false, Sound = s.Aliases[s.Next] };
            s.Next = (s.Next + 1) % s.Aliases.Count;
            RL.SetSoundVolume(v.Sound, Math.Clamp(source.Volume, 0f, 1f));
            RL.SetSoundPitch(v.Sound, Math.Clamp(source.Pitch, 0.1f, 4f));
            RL.PlaySound(v.Sound);
        }
        voices[source] = v;
    }

    public void Stop(AudioSource source)
    {
        if (voices.Remove(source, out var v)) v.Dispose();
    }

    /// <summary>
    /// Asks raylib directly, so a sound that has ended reads as false even before Update removes
    /// its voice.
    /// </summary>
    public bool IsPlaying(AudioSource source) => voices.TryGetValue(source, out var v) && v.Playing;

    /// <summary>Feeds the looping streams and follows the sources' volume and pitch; drops voices of destroyed sources.</summary>
    public void Update()
    {
        // Quiet while another window is in front; the player's volume and mute key on top.
        AudioVolume.InBackground = !RL.IsWindowFocused();
        float master = AudioVolume.Effective;
        if (master != appliedMaster)
        {
            appliedMaster = master;
            RL.SetMasterVolume(master);
        }
        // Comes after the master volume, which must also reach one-shots, as these have no entry
        // in voices.
        if (voices.Count == 0) return;
        finished.Clear();
        foreach (var (source, v) in voices)
        {
            // Disabling a source ends its voice rather than pausing it; only another Play brings
            // it back.
            if (!source.IsAlive || !source.IsActiveAndEnabled) { finished.Add(source); continue; }
            if (v.Looping)
            {
                RL.SetMusicVolume(v.Music, Math.Clamp(source.Volume, 0f, 1f));
                RL.SetMusicPitch(v.Music, Math.Clamp(source.Pitch, 0.1f, 4f));
                RL.UpdateMusicStream(v.Music);
            }
            else if (!v.Playing) finished.Add(source);
        }
        // Removal waits until the loop over voices is over, so the dictionary is not changed while
        // being enumerated.
        foreach (var s in finished)
            if (voices.Remove(s, out var v)) v.Dispose();
    }

    private ClipSounds SoundOf(AudioClip clip)
    {
        // The sound is built on a clip's first play and kept until Dispose, so later changes to
        // its samples are not heard here.
        if (sounds.TryGetValue(clip, out var s)) return s;
        s = new ClipSounds();
        fixed (float* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)Math.Max(1, clip.SampleRate), SampleSize = 32, Channels = 1, Data = p };
            // raylib copies the samples into its own buffer, so the array need only stay pinned
            // for this call.
            s.Main = RL.LoadSoundFromWave(wave);
        }
        s.Aliases.Add(s.Main);
        for (int i = 1; i < VoicesPerClip; i++) s.Aliases.Add(RL.LoadSoundAlias(s.Main));
        sounds[clip] = s;
        return s;
    }

    /// <summary>The clip as a 16-bit mono WAV file in unmanaged memory (the music stream reads it while playing).</summary>
    internal static int WavBytes(AudioClip clip, out byte* data)
    {
        int n = clip.Samples.Length;
        // A 44-byte header plus 2 bytes a sample: 3 samples give 50 bytes, a RIFF size of 42 and a
        // data size of 6. The caller must free the buffer.
        int size = 44 + n * 2;
        data = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(data, size);
        int rate = Math.Max(1, clip.SampleRate);
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], size - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);
        BitConverter.TryWriteBytes(span[22..], (short)1);
        BitConverter.TryWriteBytes(span[24..], rate);
        BitConverter.TryWriteBytes(span[28..], rate * 2);
        BitConverter.TryWriteBytes(span[32..], (short)2);
        BitConverter.TryWriteBytes(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], n * 2);
        // Scaled, truncated, then clamped so loud samples cannot wrap round: 0.5 becomes 16383,
        // and 1.5 becomes 49150, held at 32767.
        for (int i = 0; i < n; i++)
            BitConverter.TryWriteBytes(span[(44 + i * 2)..], (short)Math.Clamp((int)(clip.Samples[i] * 32767f), -32768, 32767));
        return size;
    }

    /// <summary>
    /// raylib reads the type as a C string, hence the closing zero byte.
    /// </summary>
    private static readonly byte[] WavType = ".wav\0"u8.ToArray();

    public void Dispose()
    {
        foreach (var v in voices.Values) v.Dispose();
        voices.Clear();
        foreach (var s in sounds.Values)
        {
            // Aliases go before Main, whose sample data they share.
            for (int i = 1; i < s.Aliases.Count; i++) RL.UnloadSoundAlias(s.Aliases[i]);
            RL.UnloadSound(s.Main);
        }
        sounds.Clear();
        RL.CloseAudioDevice();
    }
}
