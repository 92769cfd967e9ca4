/*
 * Parses the command line and hands build, check and sheet to Cli, each with the repository root
 * that Cli.Root works out from --root. Without a command, --check runs the same Cli.Check as the
 * check command; otherwise a hint goes to stderr and the exit code is 2. A
 * FontNotInstalledException ends the run with one error line and exit code 1.
 */
using System.CommandLine;
using Runnel.ArtGen;

// build: writes assets/ from art/. check: exits 1 when the committed assets differ from what art/ gives.
// sheet OUT.png: every sprite with its name and every character assembled on the rig.
var rootOption = new Option<DirectoryInfo?>("--root") { Description = "Repository root (default: the folder holding Runnel.sln above the current one)" };
var checkOption = new Option<bool>("--check") { Description = "Same as the check command" };

var build = new Command("build", "Rasterise art/ and write assets/");
var outOption = new Option<DirectoryInfo?>("--out") { Description = "Write the assets folder here instead of <root>/assets" };
build.Options.Add(outOption);
build.SetAction(r => Cli.Build(Cli.Root(r.GetValue(rootOption)), r.GetValue(outOption)?.FullName));

var check = new Command("check", "Exit non-zero when the committed assets differ from the sources");
check.SetAction(r => Cli.Check(Cli.Root(r.GetValue(rootOption))));

var sheet = new Command("sheet", "Draw a contact sheet of every sprite and character");
var sheetFile = new Argument<FileInfo>("OUT") { Description = "PNG file to write" };
sheet.Arguments.Add(sheetFile);
sheet.SetAction(r => Cli.Sheet(Cli.Root(r.GetValue(rootOption)), r.GetValue(sheetFile)!.FullName));

var root = new RootCommand("Runnel art and sound pipeline") { build, check, sheet };
root.Options.Add(rootOption);
root.Options.Add(checkOption);
// Recursive lets --root follow a subcommand too, as in "build --root DIR"; --check stays an option
// of the bare root command.
rootOption.Recursive = true;
root.SetAction(r =>
{
    if (r.GetValue(checkOption)) return Cli.Check(Cli.Root(r.GetValue(rootOption)));
    Console.Error.WriteLine("Give a command: build, check or sheet (see --help).");
    return 2;
});
try
{
    // With the library's default handler on, exceptions would be handled inside Invoke and the
    // catch below would not run.
    return root.Parse(args).Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
}
catch (FontNotInstalledException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
