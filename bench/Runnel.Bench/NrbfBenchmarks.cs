/*
 * Compares two serializers on one list of level records, in both directions. Setup builds the list
 * from a fixed seed and encodes it once with NrbfWriter, and both read benchmarks decode those
 * same bytes. The write benchmarks share one output stream, and BinaryFormatter's write is the
 * baseline.
 */
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using Runnel.Engine.Nrbf;
using Runnel.Game;

namespace Runnel.Bench;

/// <summary>Writing and reading a 500-element level: this project's reader and writer against BinaryFormatter.</summary>
[MemoryDiagnoser]
public class NrbfBenchmarks
{
    List<LevelData> _level = null!;
    byte[] _bytes = null!;
    readonly MemoryStream _out = new(16 * 1024);

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark runs in a process of its own, built without the project's runtime settings.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        _level = new List<LevelData>();
        var random = new Random(7);
        for (int i = 0; i < 500; i++)
            _level.Add(new LevelData(random.Next(0, 31), random.Next(-1, 7), random.Next(1, 6)));
        _bytes = NrbfWriter.ListToBytes(_level, GameIdentity.RecordLibrary);
    }

    [Benchmark(Baseline = true)]
    public long WriteBinaryFormatter()
    {
        // Rewinds the stream but keeps its buffer, so once it has grown, later writes don't pay
        // for growth.
        _out.SetLength(0);
        new BinaryFormatter().Serialize(_out, _level);
        return _out.Length;
    }

    [Benchmark]
    public long WriteNrbfWriter()
    {
        _out.SetLength(0);
        NrbfWriter.WriteList(_out, _level, GameIdentity.RecordLibrary);
        return _out.Length;
    }

    [Benchmark]
    public int ReadBinaryFormatter() => ((List<LevelData>)new BinaryFormatter().Deserialize(new MemoryStream(_bytes))).Count;

    [Benchmark]
    public int ReadNrbfReader() => NrbfReader.ReadList<LevelData>(new MemoryStream(_bytes)).Count;
}
