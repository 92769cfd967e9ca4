using System.CommandLine;
using System.Globalization;

namespace Runnel.LevelGen.Commands;

/// <summary>`pack TEXT OUT`: turns a text dump back into a level file.</summary>
public static class PackCommand
{
    public static Command Create()
    {
        var text = new Argument<string>("TEXT") { Description = "A text dump: one type,height,length line per element." };
        var output = new Argument<string>("OUT") { Description = "The level file to write (replaced if it exists)." };
        var command = new Command("pack", "Write a level file from a text dump.") { text, output };
        command.SetAction(parse => Run(parse.GetValue(text)!, parse.GetValue(output)!, parse.InvocationConfiguration.Error));
        return command;
    }

    public static int Run(string textPath, string outPath, TextWriter error)
    {
        try
        {
            string[] lines = File.ReadAllLines(textPath);
            // Appended one at a time, so the capacity and change counter come out as the generator's lists do.
            var list = new List<LevelData>();
            for (int i = 0; i < lines.Length; i++)
            {
                if (!TryParse(lines[i], out LevelData? element))
                {
                    error.WriteLine($"{textPath}:{i + 1}: expected type,height,length as integers, got '{lines[i]}'");
                    return 1;
                }
                list.Add(element);
            }
            LevelFileWriter.Write(outPath, list);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(e.Message);
            return 1;
        }
    }

    static bool TryParse(string line, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LevelData? element)
    {
        element = null;
        string[] parts = line.Split(',');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int type)
            || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int height)
            || !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int length))
            return false;
        element = new LevelData(type, height, length);
        return true;
    }
}
