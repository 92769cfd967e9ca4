using BenchmarkDotNet.Attributes;
using Runnel.LevelGen;

namespace Runnel.Bench;

/// <summary>The authoring key 9: 500 automatic levels generated, repaired and written as level files. Goal: 300 ms.</summary>
[MemoryDiagnoser]
public class LevelGenBench
{
    private string _folder = "";

    [GlobalSetup]
    public void Setup() => _folder = Directory.CreateTempSubdirectory("runnel-bench-levels-").FullName;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int GenerateAndWrite500Levels()
    {
        var jobs = new AuthoringJobs(_folder, random: new Random(2026));
        return jobs.Key9GenerateLevels().Count;
    }

    [Benchmark]
    public int Generate500LevelsInMemory()
    {
        // The same work without the files, to tell generation from writing.
        var generator = new LevelGenerator(new Random(2026));
        int elements = 0;
        float a = 0f;
        for (int i = 0; i < 500; i++)
        {
            generator.currentLevel = i;
            generator.AppendAutomaticLevel(a);
            generator.Fixer();
            elements += generator.listLevelData.Count;
            generator.listLevelData.Clear();
            a += 0.002f;
        }
        return elements;
    }
}
