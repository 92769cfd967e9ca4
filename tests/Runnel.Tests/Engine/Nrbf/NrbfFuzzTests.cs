using Runnel.Engine.Nrbf;

namespace Runnel.Tests.Engine.Nrbf;

/// <summary>
/// Real files, mutated the ways a failing disk or a hostile hand mutates them, for a fixed number of inputs: each
/// must read or be the reader's one format error, and no input may make the reader allocate far beyond its size.
/// </summary>
public class NrbfFuzzTests
{
    const int Inputs = 4000;

    static readonly int[] Interesting = [0, 1, -1, 2, 255, 256, 0x7FFF, 0x8000, 0xFFFF, int.MaxValue, int.MinValue, int.MaxValue - 1, 1 << 24, -256];

    /// <summary>The seed files: shipped levels (image-made and automatic), a new game's saves, a played one.</summary>
    static List<(string name, byte[] bytes, Func<byte[], object> read)> Seeds()
    {
        var levels = Path.Combine(RepoPaths.Assets, "levels");
        var seeds = new List<(string, byte[], Func<byte[], object>)>();
        foreach (string name in new[] { "level001.txt", "level002.txt", "level050.txt" })
            seeds.Add((name, File.ReadAllBytes(Path.Combine(levels, name)), b => NrbfReader.ReadList<LevelData>(new MemoryStream(b))));
        seeds.Add(("CharacterData.dat", NrbfWriter.ListToBytes(Reference.InitialCharacters(), Runnel.Game.GameIdentity.RecordLibrary), b => NrbfReader.ReadList<CharacterData>(new MemoryStream(b))));
        using var main = new MemoryStream();
        NrbfWriter.WriteObject(main, new MainData(3, 41, 1250, 77, 0), Runnel.Game.GameIdentity.RecordLibrary);
        seeds.Add(("MainData.dat", main.ToArray(), b => NrbfReader.ReadObject<MainData>(new MemoryStream(b))));
        return seeds;
    }

    static byte[] Mutate(byte[] seed, Random r)
    {
        var bytes = new List<byte>(seed);
        int changes = 1 + r.Next(4);
        for (int c = 0; c < changes && bytes.Count > 0; c++)
        {
            int at = r.Next(bytes.Count);
            switch (r.Next(6))
            {
                case 0: // a flipped bit
                    bytes[at] ^= (byte)(1 << r.Next(8));
                    break;
                case 1: // a byte overwritten
                    bytes[at] = (byte)r.Next(256);
                    break;
                case 2: // a length, count or id replaced by an extreme value, where a 32-bit field may lie
                    byte[] value = BitConverter.GetBytes(Interesting[r.Next(Interesting.Length)]);
                    for (int k = 0; k < 4 && at + k < bytes.Count; k++) bytes[at + k] = value[k];
                    break;
                case 3: // cut short
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 4: // a stretch lost
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + r.Next(16)));
                    break;
                default: // a stretch repeated
                    int length = Math.Min(bytes.Count - at, 1 + r.Next(32));
                    bytes.InsertRange(r.Next(bytes.Count + 1), bytes.GetRange(at, length));
                    break;
            }
        }
        return bytes.ToArray();
    }

    [Fact]
    public void Mutated_real_files_read_or_are_format_errors_with_bounded_allocation()
    {
        var seeds = Seeds();
        foreach (var (name, bytes, read) in seeds) Assert.NotNull(read(bytes)); // the seeds themselves read

        var random = new Random(20261224);
        int refused = 0;
        for (int i = 0; i < Inputs; i++)
        {
            var (name, seed, read) = seeds[i % seeds.Count];
            byte[] input = Mutate(seed, random);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Exception? e = Record.Exception(() => read(input));
            Exception? rootError = Record.Exception(() => NrbfReader.ReadRootTypeName(new MemoryStream(input)));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(e is null or NrbfFormatException, $"input {i} from {name}: {e}");
            Assert.True(rootError is null or NrbfFormatException, $"input {i} from {name} (root name): {rootError}");
            Assert.True(allocated < 2_000_000 + 1000L * input.Length, $"input {i} from {name}: {allocated} bytes allocated for {input.Length}");
            if (e != null) refused++;
        }
        // The mutations do reach the decoder's error paths, not only harmless bytes.
        Assert.True(refused > Inputs / 4, $"only {refused} of {Inputs} inputs were refused");
    }

    [Fact]
    public void A_negative_string_length_is_a_format_error()
    {
        // A class record whose name claims a length of -1 (the 7-bit encoded length 0xFFFFFFFF 0x0F).
        byte[] bytes = new NrbfBuilder().Header().Library(2, NrbfBuilder.Game).Byte(5).Int(1)
            .Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0x0F).Int(0).Int(2).End().Bytes();
        var e = Assert.IsType<NrbfFormatException>(Record.Exception(() => NrbfReader.ReadList<LevelData>(new MemoryStream(bytes))));
        Assert.Contains("damaged NRBF stream", e.Message);
    }

    [Fact]
    public void A_stream_longer_than_the_bound_is_refused_without_reading_it_all()
    {
        using var endless = new EndlessStream();
        var e = Assert.Throws<NrbfFormatException>(() => NrbfReader.ReadList<LevelData>(endless));
        Assert.Contains("longer than 16 MB", e.Message);
        Assert.True(endless.read <= NrbfReader.MaxStreamBytes + 65536);
    }

    /// <summary>A header followed by zeros for ever, like a link to /dev/zero; claims no length.</summary>
    sealed class EndlessStream : Stream
    {
        static readonly byte[] Head = new NrbfBuilder().Header().Bytes();
        public long read;
        public override int Read(byte[] buffer, int offset, int count)
        {
            for (int i = 0; i < count; i++) buffer[offset + i] = read + i < Head.Length ? Head[read + i] : (byte)0;
            read += count;
            return count;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
