/*
 * Defines the ship command, which writes the game's numbered level set through
 * ShippedLevels.Write. The action prepares the folder, reads the optional order, and passes both
 * on with the images, seed and count. Failures to read or write end as exit code 1 through
 * CommandErrors.Run.
 */
using System.CommandLine;

namespace Runnel.LevelGen.Commands;

/// <summary><c>ship</c>: the game's level set, level001.txt and on, from level images and a seeded automatic set.</summary>
internal static class ShipCommand
{
    public static Command Create()
    {
        // Several paths may follow a single --images, and their sequence matters because it
        // becomes the level order.
        var images = new Option<string[]>("--images") { Description = "Level images for the first levels, in level order.", AllowMultipleArgumentsPerToken = true, DefaultValueFactory = _ => [] };
        var seed = new Option<int>("--seed") { Description = "Seed of the automatic levels that follow the images.", DefaultValueFactory = _ => ShippedLevels.defaultSeed };
        var count = new Option<int>("--count") { Description = "How many automatic levels follow the images.", DefaultValueFactory = _ => 500 };
        var order = new Option<string?>("--order") { Description = "A shipping order (order-levels --order-out writes one): the made levels to ship, one number a line, in level order." };
        var output = new Option<string>("--out") { Description = "Folder (created when missing) of the game's level files, e.g. assets/levels; its old levelNNN.txt files are replaced.", Required = true };
        var command = new Command("ship", "Write the game's level set: the images' levels first, then the automatic levels, named level001.txt, level002.txt … so that name order is level order.")
        {
            images, seed, count, order, output,
        };
        // Zero is allowed and asks for no automatic levels after the images.
        CommandErrors.AtLeast(count, 0);
        command.SetAction(parse => CommandErrors.Run(() =>
        {
            string folder = CommandErrors.EnsureFolder(parse.GetValue(output)!);
            // Read before Write is called, so an unreadable order file stops the command before it
            // writes any level. Null means that no order was given.
            var levelOrder = parse.GetValue(order) is { } orderFile ? ShippedLevels.ReadOrder(orderFile) : null;
            IReadOnlyList<string> files = ShippedLevels.Write(folder, parse.GetValue(images) ?? [], parse.GetValue(seed), parse.GetValue(count), levelOrder);
            CommandErrors.Report(files);
            return 0;
        }));
        return command;
    }
}
