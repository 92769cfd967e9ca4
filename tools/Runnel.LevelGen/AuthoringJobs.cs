namespace Runnel.LevelGen;

/// <summary>
/// The authoring scene's three keys as plain calls: 1 writes the test level, 0 converts the level images and 9 runs
/// the automatic generator. One generator serves every key, so its working list carries over between jobs exactly
/// as it does in the scene.
/// </summary>
public sealed class AuthoringJobs
{
    public LevelGenerator generator { get; }

    /// <summary>The files the latest job wrote, in writing order (also when it ended early).</summary>
    public IReadOnlyList<string> lastJobFiles => _lastJobFiles;

    /// <summary>The last level list the latest job wrote to a level file.</summary>
    public IReadOnlyList<LevelData> lastLevel => generator.lastSavedLevel;

    private List<string> _lastJobFiles = new();

    public AuthoringJobs(string outputFolder, string[]? levelImages = null, Random? random = null)
    {
        generator = new LevelGenerator(random)
        {
            outputFolder = outputFolder,
            levelSprites = levelImages ?? [],
        };
    }

    /// <summary>The scene's key dispatch for one frame: each key that went down runs its job, in the order 1, 0, 9.</summary>
    public void Dispatch(bool key1, bool key0, bool key9)
    {
        if (key1)
        {
            Key1TestLevel();
        }
        if (key0)
        {
            Key0ConvertImages();
        }
        if (key9)
        {
            Key9GenerateLevels();
        }
    }

    /// <summary>Key 1: the test level AutoLevelDataEmpyLevel.txt.</summary>
    public IReadOnlyList<string> Key1TestLevel() => Run(generator.CreateSingleLevel);

    /// <summary>Key 0: every level image to AutoLevelDataManual Level0.txt and on.</summary>
    public IReadOnlyList<string> Key0ConvertImages()
    {
        generator.autoGenerate = false;
        return Run(generator.CreateLevels);
    }

    /// <summary>Key 9: the automatic levels AutoLevelData0.txt and on.</summary>
    public IReadOnlyList<string> Key9GenerateLevels()
    {
        generator.autoGenerate = true;
        return Run(generator.CreateLevels);
    }

    private List<string> Run(Action job)
    {
        int before = generator.writtenFiles.Count;
        generator.lastSavedLevel = new List<LevelData>();
        try
        {
            job();
        }
        finally
        {
            // Files written before a failure stay, and are reported.
            _lastJobFiles = generator.writtenFiles.GetRange(before, generator.writtenFiles.Count - before);
        }
        return _lastJobFiles;
    }
}
