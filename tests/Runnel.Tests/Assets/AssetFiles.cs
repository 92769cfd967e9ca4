using System.Text.Json;

namespace Runnel.Tests.Assets;

/// <summary>Finds the committed assets from the test's own folder, by walking up to the folder holding Runnel.sln.</summary>
public static class AssetFiles
{
    public static readonly string Root = FindRoot();

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Runnel.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Runnel.sln not found above " + AppContext.BaseDirectory);
    }

    public static string Path_(params string[] parts) => Path.Combine([Root, "assets", .. parts]);

    public static JsonElement Json(params string[] parts) => JsonDocument.Parse(File.ReadAllBytes(Path_(parts))).RootElement;
}
