namespace Runnel.Engine;

/// <summary>The persistent data folder and the shipped assets folder.</summary>
public sealed class Storage
{
    public Storage(string dataPath, string assetsPath)
    {
        Directory.CreateDirectory(dataPath);
        this.dataPath = dataPath;
        this.assetsPath = assetsPath;
    }

    public string dataPath { get; }
    public string assetsPath { get; }

    /// <summary>The assets folder beside the running program.</summary>
    public static string DefaultAssetsPath => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>True when anything stands at the path (a file, or a folder, pipe or dangling link in its place).</summary>
    public bool Exists(string path) => SmallFile.Exists(path);

    /// <summary>A small regular file, read with a bound and never blocking; see <see cref="SmallFile.ReadAllBytes"/>.</summary>
    public byte[] ReadAllBytes(string path) => SmallFile.ReadAllBytes(path);

    /// <summary>Replaces the file atomically: readers see the old bytes or the new, never a torn file.</summary>
    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(path, bytes);

    public string AssetPath(string relative) => Path.Combine(assetsPath, relative);
    public byte[] ReadAsset(string relative) => File.ReadAllBytes(AssetPath(relative));
    public bool AssetExists(string relative) => File.Exists(AssetPath(relative));
}
