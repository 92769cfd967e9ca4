/*
 * Builds a level file from text with one type,height,length line per element. Run reads the lines,
 * parses and checks them one by one, checks the level as a whole, and writes the file last, so
 * rejected text leaves an existing output file untouched. Errors go to the given writer and give
 * exit code 1.
 */
using System.CommandLine;
using System.Globalization;
using Runnel.Game.Level;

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

    /// <summary>
    /// Returns 0 once the file is written and 1 after reporting a problem; only the first bad line
    /// is reported.
    /// </summary>
    public static int Run(string textPath, string outPath, TextWriter error)
    {
        try
        {
            string[] lines = ReadLines(Runnel.Engine.SmallFile.ReadAllBytes(textPath));
            // Appended one at a time, so the capacity and change counter come out as the generator's lists do.
            var list = new List<LevelData>();
            // The index is zero-based, so messages print i + 1 to match the line numbers an editor
            // shows.
            for (int i = 0; i < lines.Length; i++)
            {
                if (!TryParse(lines[i], out LevelData? element))
                {
                    error.WriteLine($"{textPath}:{i + 1}: expected type,height,length as integers, got '{lines[i]}'");
                    return 1;
                }
                // The check returns null for an acceptable element and otherwise the text of the
                // problem, which the pattern captures.
                if (LevelFile.CheckElement(element) is string problem)
                {
                    error.WriteLine($"{textPath}:{i + 1}: {problem}, got '{lines[i]}'");
                    return 1;
                }
                list.Add(element);
            }
            // Judges the list as a whole, so it has to wait until the last element is in.
            if (LevelFile.CheckLevel(list) is string tooMuch)
            {
                error.WriteLine($"{textPath}: {tooMuch}");
                return 1;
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

    /// <summary>The text's lines as File.ReadAllLines gives them: a byte-order mark dropped, CR LF or LF.</summary>
    static string[] ReadLines(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), detectEncodingFromByteOrderMarks: true);
        var lines = new List<string>();
        // ReadLine gives no extra line for a final line break, so a dump may end with one. An
        // empty line elsewhere is kept and fails to parse.
        while (reader.ReadLine() is string line)
        {
            lines.Add(line);
        }
        return lines.ToArray();
    }

    /// <summary>
    /// Accepts exactly three integers with an optional sign: "2,-1,8" passes, while "2, -1,8" fails
    /// on the space, since no white space is allowed. A number too large for an int fails in the
    /// same way.
    /// </summary>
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
