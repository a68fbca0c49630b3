/*
 * Turns float samples into a 16-bit mono WAV and reads such files back. The writer puts a header
 * down first, appends converted samples behind it, and returns to the start to rewrite the header
 * as the length grows and once more on Dispose. The reader loads the whole file and walks its
 * chunks, taking the format from one and the samples from another.
 */
using System.Buffers.Binary;

namespace Haulbay.Engine;

/// <summary>Mono 16-bit PCM WAV files: written as a stream that grows (a recording), read back whole.</summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream stream;
    private readonly byte[] chunk = new byte[8192];
    private long samplesAtLastHeader;

    public WavWriter(Stream stream, int sampleRate)
    {
        // The header is rewritten at position 0, so a seekable stream must be handed over at its
        // start; Dispose closes it.
        this.stream = stream;
        SampleRate = sampleRate;
        WriteHeader();
    }

    public int SampleRate { get; }
    public long SamplesWritten { get; private set; }

    /// <summary>Appends samples in -1..1 (beyond it they clip).</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        while (samples.Length > 0)
        {
            int n = Math.Min(samples.Length, chunk.Length / 2);
            for (int i = 0; i < n; i++)
            {
                int v = (int)MathF.Round(samples[i] * 32767f);
                // Clamping comes before the narrowing cast, which would otherwise wrap: 1.5 scales
                // to about 49150 and is stored as 32767.
                BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(i * 2), (short)Math.Clamp(v, -32768, 32767));
            }
            stream.Write(chunk, 0, n * 2);
            SamplesWritten += n;
            samples = samples[n..];
        }
        // The sizes in the header follow about once a second, so a recording cut short still opens.
        if (SamplesWritten - samplesAtLastHeader >= SampleRate) UpdateHeader();
    }

    private void UpdateHeader()
    {
        samplesAtLastHeader = SamplesWritten;
        if (!stream.CanSeek) return;
        // The end is remembered and restored, or the next samples would overwrite the beginning of
        // the recording.
        long end = stream.Position;
        stream.Position = 0;
        WriteHeader();
        stream.Position = end;
        stream.Flush();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        // The cap keeps both size fields within a signed int. For 22050 samples data is 44100 and
        // the RIFF size 44136, which leaves out the first 8 bytes.
        long data = Math.Min(SamplesWritten * 2, int.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], (int)(HeaderBytes - 8 + data));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);   // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);   // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], (int)data);
        stream.Write(h);
    }

    public void Dispose()
    {
        UpdateHeader();
        stream.Dispose();
    }
}

public static class WavFile
{
    /// <summary>Reads a 16-bit PCM WAV (mono, or the first channel of more) as samples in -1..1.</summary>
    public static (float[] Samples, int SampleRate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path} is not a WAV file");
        int rate = 0, channels = 0, bits = 0;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 14));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A format chunk has to come before the data; without one bits is still 0 and the
                // file is rejected here.
                if (bits != 16 || channels < 1) throw new InvalidDataException($"{path}: only 16-bit PCM is read");
                // A size larger than what the file holds is cut to the bytes present, so a
                // truncated recording still reads.
                int len = Math.Min(size, bytes.Length - body);
                int frames = len / (2 * channels);
                var s = new float[frames];
                for (int i = 0; i < frames; i++)
                    s[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + i * 2 * channels)) / 32768f;
                return (s, rate);
            }
            // Chunks are padded to even length: a size of 5 moves on by 6.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no sound data");
    }
}
