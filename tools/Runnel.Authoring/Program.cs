using Runnel.Authoring;
using Runnel.Desktop;

// The game's window options (--data-dir, --width, --height, --fullscreen, --headless, --frames, --screenshot, --seed,
// --stats), none of its own (--scene, --autoplay): this program runs one scene.
return Cli.RunScene(args, Console.Out, Console.Error,
    "Runnel's level generator in a window: 1 writes the test level, 0 converts the level images, 9 generates 500 levels, "
    + $"into the folder {AuthoringScene.OutputFolderName}/ of the data folder.",
    scene => AuthoringScene.Compose(scene));
