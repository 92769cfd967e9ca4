using Runnel.Engine;
using Runnel.Game.Composition;

namespace Runnel.Desktop;

/// <summary>The scenes the program can run, by the name given to --scene.</summary>
public static class SceneCatalog
{
    public const string Game = "game";
    public const string Showcase = "showcase";

    public static IReadOnlyList<string> Names { get; } = new[] { Game, Showcase };

    /// <summary>Builds the named scene; the game's parts are returned (the other scenes have none to hand out).</summary>
    public static GameSceneParts? Compose(string name, Scene scene, RunOptions options)
    {
        switch (name)
        {
            case Game:
                // The desktop offers a way out of the main menu; phones leave by their own means.
                return GameScene.Compose(scene, withQuit: true);
            case Showcase:
                ShowcaseScene.Compose(scene);
                return null;
            default:
                throw new ArgumentException($"unknown scene '{name}'", nameof(name));
        }
    }
}
