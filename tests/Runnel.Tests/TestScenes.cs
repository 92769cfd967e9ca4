/*
 * Gives tests a scene with a fixed clock, a recorded log and a headless host to step it, and finds
 * the repository's assets for them.
 */
using Runnel.Engine;

namespace Runnel.Tests;

/// <summary>Scenes for tests, each in its own temporary data folder that goes away with the test.</summary>
public sealed class TempScene : IDisposable
{
    public TempScene(int seed = 1, int width = 540, int height = 960, string? dataPath = null, Func<Scene, IAdService>? ads = null)
    {
        // A folder passed in is used as it is, and Dispose deletes it too, so a second scene that
        // reuses its data must be done before the first is disposed.
        dataDirectory = dataPath ?? Path.Combine(Path.GetTempPath(), "runnel-test-" + Guid.NewGuid().ToString("N"));
        scene = new Scene(new SceneOptions
        {
            dataPath = dataDirectory,
            assetsPath = RepoPaths.Assets,
            seed = seed,
            screenWidth = width,
            screenHeight = height,
            recordLog = true,
            clock = () => new DateTime(2026, 12, 23, 10, 15, 0),
            ads = ads,
        });
        host = new HeadlessHost(scene);
    }

    public string dataDirectory { get; }
    public Scene scene { get; }
    public HeadlessHost host { get; }

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is ignored.
        try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public static class RepoPaths
{
    /// <summary>The folder holding Runnel.sln, found by walking up from the test binaries.</summary>
    public static string Root { get; } = FindRoot();
    public static string Assets => Path.Combine(Root, "assets");

    static string FindRoot()
    {
        // Parent is null at the file system's root, which ends the walk.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Runnel.sln"))) return d.FullName;
        throw new InvalidOperationException("Runnel.sln not found above the test binaries");
    }
}
