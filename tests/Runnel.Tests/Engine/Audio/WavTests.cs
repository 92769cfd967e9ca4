/*
 * Builds WAV images in memory, writes them to a temporary directory and checks what
 * AudioClip.LoadWav makes of them. Wav assembles a valid file by default, and its parameters each
 * alter one aspect, so a failing case differs from a good file in a known way. The tests cover
 * loading, a round trip through FromSamples and wavData, and the error text for malformed input.
 * xUnit creates an instance per test case, so each case gets its own directory, deleted by
 * Dispose.
 */
using System.Buffers.Binary;
using System.Text;
using Runnel.Engine;

namespace Runnel.Tests.Engine.Audio;

public sealed class WavTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test cases that run at the same time from sharing or deleting each other's
    /// files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runnel-wav-" + Guid.NewGuid().ToString("N"));

    public WavTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A WAV file chunk by chunk, so tests can bend any part of it.</summary>
    static byte[] Wav(ushort format = 1, ushort channels = 1, int rate = 44100, ushort bits = 16, short[]? samples = null,
        bool extraChunk = false, bool formatChunk = true, bool dataChunk = true, int? dataSizeOverride = null, string riff = "RIFF")
    {
        samples ??= new short[] { 0, 16384, -16384, 32767, -32768, 1 };
        var chunks = new List<byte>();
        void Chunk(string id, byte[] body)
        {
            chunks.AddRange(Encoding.ASCII.GetBytes(id));
            var size = new byte[4];
            // The override changes only the size written for the data chunk; the body keeps its
            // real length, which is how a truncated file is imitated.
            BinaryPrimitives.WriteInt32LittleEndian(size, dataSizeOverride is { } o && id == "data" ? o : body.Length);
            chunks.AddRange(size);
            chunks.AddRange(body);
            // RIFF chunks start on even offsets. The pad byte is not counted in the size field:
            // the 7-byte LIST body is written with size 7 but takes up 8 bytes, and a reader that
            // ignores the padding would miss the next chunk.
            if (body.Length % 2 == 1) chunks.Add(0);
        }
        if (extraChunk) Chunk("LIST", Encoding.ASCII.GetBytes("INFOodd"));
        if (formatChunk)
        {
            var fmt = new byte[16];
            BinaryPrimitives.WriteUInt16LittleEndian(fmt, format);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), channels);
            BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
            // Bytes per second, then bytes per sample frame: 2 channels at rate 3 with 16 bits
            // give 12 and 4.
            BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * channels * bits / 8);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), bits);
            Chunk("fmt ", fmt);
        }
        if (dataChunk)
        {
            // Samples are written as 16-bit whatever the bits argument says, so the 8-bit and
            // float cases differ from a good file in the header alone.
            var data = new byte[samples.Length * 2];
            for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
            Chunk("data", data);
        }
        var file = new List<byte>(Encoding.ASCII.GetBytes(riff));
        var riffSize = new byte[4];
        // Counts what follows this field: the 4 bytes of "WAVE" plus the chunks, without the 8
        // bytes before it.
        BinaryPrimitives.WriteInt32LittleEndian(riffSize, 4 + chunks.Count);
        file.AddRange(riffSize);
        file.AddRange(Encoding.ASCII.GetBytes("WAVE"));
        file.AddRange(chunks);
        return file.ToArray();
    }

    string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_wav_file_loads_with_its_samples_length_and_raw_data()
    {
        var samples = new short[] { 0, 16384, -16384, 32767, -32768, 1 };
        var bytes = Wav(channels: 2, rate: 3, samples: samples, extraChunk: true);
        var clip = AudioClip.LoadWav(Write("Jump.wav", bytes));

        Assert.Equal("Jump", clip.name);
        // Six samples over two channels make 3 sample frames, and at 3 frames a second that lasts
        // exactly 1 second.
        Assert.Equal((2, 3, 3), (clip.channels, clip.sampleRate, clip.sampleFrames));
        Assert.Equal(1f, clip.length);
        Assert.Equal(samples, clip.samples);
        // The raw data is the whole file, including the LIST chunk that loading has to step over.
        Assert.Equal(bytes, clip.wavData);
    }

    [Fact]
    public void Samples_made_in_code_give_a_wav_image_that_reads_back_the_same()
    {
        // A tenth of a second at 44100 Hz, which matches the 0.1 length expected below when
        // FromSamples is given no rate.
        var samples = new short[44100 / 10];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(MathF.Sin(i * 0.05f) * 12000);
        var made = AudioClip.FromSamples("Tone", samples);
        var read = AudioClip.LoadWav(Write("Tone.wav", made.wavData));
        Assert.Equal(samples, read.samples);
        Assert.Equal(0.1f, read.length, 0.0001f);
    }

    /// <summary>
    /// Label, file bytes and the part of the message that must appear. In "cut short" the header
    /// claims 4000 data bytes where 12 follow.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "not RIFF", Wav(riff: "RIFX"), "not a RIFF/WAVE file" },
        { "too short", new byte[] { 0x52, 0x49, 0x46, 0x46 }, "not a RIFF/WAVE file" },
        { "8-bit", Wav(bits: 8), "8-bit samples" },
        { "float", Wav(format: 3, bits: 32), "format 3 is not integer PCM" },
        { "surround", Wav(channels: 6), "6 channels" },
        { "no format", Wav(formatChunk: false), "sample data before the format chunk" },
        { "no data", Wav(dataChunk: false), "no sample data" },
        { "cut short", Wav(dataSizeOverride: 4000), "chunk 'data' runs past the end" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_malformed_wav_file_gives_an_error_naming_the_file_and_the_fault(string label, byte[] bytes, string fault)
    {
        // The label also names the file, so the path looked for in the message is different for
        // each case.
        string path = Write(label.Replace(' ', '-') + ".wav", bytes);
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(fault, e.Message);
    }
}
