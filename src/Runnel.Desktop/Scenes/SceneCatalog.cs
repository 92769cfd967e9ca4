using Runnel.Engine;
using Runnel.Game.Composition;

namespace Runnel.Desktop;

/// <summary>The scenes the program can run, by the name given to --scene.</summary>
public static class SceneCatalog
{
    public const string Game = "game";
    public const string Showcase = "showcase";

    public static IReadOnlyList<string> Names { get; } = new[] { Game, Showcase };

    /// <summary>
    /// Builds the named scene; the game's parts are returned (the other scenes have none to hand out). The game takes
    /// what <paramref name="assets"/> holds already (see <see cref="ReadAhead"/>) and reads the rest.
    /// </summary>
    public static GameSceneParts? Compose(string name, Scene scene, RunOptions options, GameAssets? assets = null)
    {
        switch (name)
        {
            case Game:
                // The desktop offers a way out of the main menu; phones leave by their own means.
                return GameScene.Compose(scene, withQuit: true, assets);
            case Showcase:
                ShowcaseScene.Compose(scene);
                return null;
            default:
                throw new ArgumentException($"unknown scene '{name}'", nameof(name));
        }
    }

    /// <summary>
    /// Reads ahead, into <paramref name="assets"/>, the files that name the named scene's images, and names the images
    /// to <paramref name="imageNamed"/>; a scene with nothing to read ahead reads all as it is composed.
    /// </summary>
    public static void ReadAhead(string name, GameAssets assets, string assetsPath, Action<string> imageNamed)
    {
        if (name == Game) GameScene.ReadAhead(assets, assetsPath, imageNamed);
    }
}
