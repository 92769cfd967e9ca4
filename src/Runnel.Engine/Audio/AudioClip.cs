using System.Buffers.Binary;

namespace Runnel.Engine;

/// <summary>
/// A sound: 16-bit PCM samples, mono or stereo. The engine reads WAV files itself so that headless runs know each
/// clip's length; the whole file is kept as well, for the desktop's mixer to load.
/// </summary>
public sealed class AudioClip
{
    AudioClip(string name, int channels, int sampleRate, short[] samples, byte[] wavData)
    {
        this.name = name;
        this.channels = channels;
        this.sampleRate = sampleRate;
        this.samples = samples;
        this.wavData = wavData;
    }

    public string name { get; }
    public int channels { get; }
    public int sampleRate { get; }
    /// <summary>Interleaved samples (left, right, left ... for stereo).</summary>
    public short[] samples { get; }
    /// <summary>The clip as a complete WAV file.</summary>
    public byte[] wavData { get; }
    public int sampleFrames => samples.Length / channels;
    public float length => (float)sampleFrames / sampleRate;

    /// <summary>Reads a WAV file; the clip is named after the file without its extension.</summary>
    public static AudioClip LoadWav(string path) =>
        FromWav(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), path);

    /// <summary>Reads WAV data; <paramref name="source"/> names it in errors.</summary>
    public static AudioClip FromWav(string name, byte[] data, string? source = null)
    {
        var (channels, rate, samples) = WavReader.Read(data, source ?? name);
        return new AudioClip(name, channels, rate, samples, data);
    }

    /// <summary>A clip made from samples in code, with a WAV image written for the mixer.</summary>
    public static AudioClip FromSamples(string name, short[] samples, int channels = 1, int sampleRate = 44100)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips are mono or stereo");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (samples.Length % channels != 0) throw new ArgumentException("a stereo clip needs a sample for each channel", nameof(samples));
        return new AudioClip(name, channels, sampleRate, (short[])samples.Clone(), WavReader.Write(samples, channels, sampleRate));
    }

    public override string ToString() => $"AudioClip '{name}' ({length:0.###}s)";
}

/// <summary>The RIFF/WAVE subset the game's sounds use: 16-bit integer PCM, one or two channels.</summary>
internal static class WavReader
{
    const ushort FormatPcm = 1;
    const ushort FormatExtensible = 0xFFFE;

    public static (int channels, int sampleRate, short[] samples) Read(ReadOnlySpan<byte> data, string source)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad(source, "not a RIFF/WAVE file");

        int channels = 0, rate = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size > (uint)(data.Length - body)) throw Bad(source, $"chunk '{Ascii(id)}' runs past the end of the file");
            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) throw Bad(source, "format chunk too short");
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                ushort bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible header names the real format in the first two bytes of its sub-format GUID.
                if (format == FormatExtensible && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                if (format != FormatPcm) throw Bad(source, $"format {format} is not integer PCM");
                if (bits != 16) throw Bad(source, $"{bits}-bit samples; only 16-bit is read");
                if (channels is not (1 or 2)) throw Bad(source, $"{channels} channels; only mono and stereo are read");
                if (rate <= 0) throw Bad(source, "sample rate 0");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw Bad(source, "sample data before the format chunk");
                int frameBytes = 2 * channels;
                var samples = new short[chunk.Length / frameBytes * channels];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk.Slice(i * 2, 2));
                return (channels, rate, samples);
            }
            // Chunks are padded to an even size.
            pos = body + (int)size + (int)(size & 1);
        }
        throw Bad(source, haveFormat ? "no sample data" : "no format chunk");
    }

    public static byte[] Write(short[] samples, int channels, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)FormatPcm);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return b;
    }

    static string Ascii(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[id.Length];
        for (int i = 0; i < id.Length; i++) c[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(c);
    }

    static InvalidDataException Bad(string source, string what) => new($"'{source}' is not a usable WAV file: {what}");
}
