using System.Text.Json;

namespace Runnel.Tests.Desktop;

/// <summary>What the player's program is built from: the game and its host, none of the tools.</summary>
public class PlayerBuildTests
{
    [Fact]
    public void The_game_is_built_without_the_level_tool()
    {
        // The build's own list of what the program loads, written afresh by every build.
        string deps = Path.ChangeExtension(ReleaseGame.Dll, ".deps.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(deps));
        var libraries = doc.RootElement.GetProperty("libraries").EnumerateObject().Select(p => p.Name.Split('/')[0]).ToList();
        Assert.Contains("Runnel.Game", libraries);
        Assert.Contains("Runnel.Engine", libraries);
        Assert.DoesNotContain("Runnel.LevelGen", libraries);
        Assert.DoesNotContain("Runnel.Authoring", libraries);
        Assert.DoesNotContain("StbImageSharp", libraries);
    }
}
