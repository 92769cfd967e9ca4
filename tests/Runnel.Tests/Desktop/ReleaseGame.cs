namespace Runnel.Tests.Desktop;

/// <summary>
/// The game's Release build, which the tests that start the game as a player's program run: the bot plans in it at
/// about twice the speed of the Debug build. The test project builds it (see its project file).
/// </summary>
public static class ReleaseGame
{
    public static string Dll { get; } = Find();

    static string Find()
    {
        string dll = Path.Combine(RepoPaths.Root, "src", "Runnel.Desktop", "bin", "Release", "net10.0", "Runnel.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the game's Release build is missing: build the test project, which builds it", dll);
        return dll;
    }
}
