using System.CommandLine;
using Runnel.Engine.Nrbf;
using Runnel.Game.Level;

namespace Runnel.LevelGen.Commands;

/// <summary>
/// `dump FILE`: prints a level file as its text dump, a main data file as one line of its fields, or a character
/// file as one line per record. Which of them it is comes from the root's class.
/// </summary>
public static class DumpCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "A level file, main data file or character data file." };
        var command = new Command("dump", "Print a level or save file as readable text.") { file };
        command.SetAction(parse => Run(parse.GetValue(file)!, parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return command;
    }

    public static int Run(string path, TextWriter output, TextWriter error)
    {
        try
        {
            byte[] bytes = Runnel.Engine.SmallFile.ReadAllBytes(path);
            string root = NrbfReader.ReadRootTypeName(new MemoryStream(bytes, writable: false));
            switch (root)
            {
                case "List<LevelData>":
                    output.Write(LevelFileWriter.ToText(LevelFile.Read(bytes)));
                    break;
                case "MainData":
                    var m = NrbfReader.ReadObject<MainData>(new MemoryStream(bytes, writable: false));
                    output.WriteLine($"currentCharacter={m.currentCharacter} currentLevel={m.currentLevel} coins={m.coins} progress={m.progress} cobs={m.cobs}");
                    break;
                case "List<CharacterData>":
                    foreach (CharacterData c in NrbfReader.ReadList<CharacterData>(new MemoryStream(bytes, writable: false)))
                        output.WriteLine($"{c.index},{Bool(c.unlocked)},{Bool(c.adUnlock)},{c.cost}");
                    break;
                default:
                    error.WriteLine($"{path}: not a level, main data or character file (root is '{root}')");
                    return 1;
            }
            return 0;
        }
        catch (Exception e) when (e is NrbfFormatException or InvalidDataException)
        {
            error.WriteLine($"{path}: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file system's messages name the path already.
            error.WriteLine(e.Message);
            return 1;
        }
    }

    static string Bool(bool b) => b ? "true" : "false";
}
