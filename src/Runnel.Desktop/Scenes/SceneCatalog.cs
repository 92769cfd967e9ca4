using Runnel.Engine;

namespace Runnel.Desktop;

/// <summary>The scenes the program can run, by the name given to --scene.</summary>
public static class SceneCatalog
{
    public const string Game = "game";
    public const string Authoring = "authoring";

    public static IReadOnlyList<string> Names { get; } = new[] { Game, Authoring };

    public static void Compose(string name, Scene scene, RunOptions options)
    {
        switch (name)
        {
            case Game:
                StarterScene.Compose(scene);
                break;
            case Authoring:
                AuthoringScene.Compose(scene);
                break;
            default:
                throw new ArgumentException($"unknown scene '{name}'", nameof(name));
        }
    }
}
