using Runnel.Engine;

namespace Runnel.Bench;

static class BenchPaths
{
    /// <summary>The repository's assets when the benchmark runs from inside it, else those beside the program.</summary>
    public static string Assets
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Runnel.sln"))) return Path.Combine(d.FullName, "assets");
            return Storage.DefaultAssetsPath;
        }
    }
}
