using Runnel.Engine;
using Runnel.Game.Composition;

namespace Runnel.Desktop;

/// <summary>The scenes the program can run, by the name given to --scene.</summary>
public static class SceneCatalog
{
    public const string Game = "game";
    public const string Showcase = "showcase";
    public const string Authoring = "authoring";

    public static IReadOnlyList<string> Names { get; } = new[] { Game, Showcase, Authoring };

    public static void Compose(string name, Scene scene, RunOptions options)
    {
        switch (name)
        {
            case Game:
                // The desktop offers a way out of the main menu; phones leave by their own means.
                GameScene.Compose(scene, withQuit: true);
                break;
            case Showcase:
                ShowcaseScene.Compose(scene);
                break;
            case Authoring:
                AuthoringScene.Compose(scene);
                break;
            default:
                throw new ArgumentException($"unknown scene '{name}'", nameof(name));
        }
    }
}
