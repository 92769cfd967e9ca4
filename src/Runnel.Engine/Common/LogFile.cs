using System.Text;

namespace Runnel.Engine;

/// <summary>
/// The log of the last run, written line by line as it comes. It is best effort: a line that cannot be written (a
/// full disk, a device that refuses writes) is dropped, and so is every later one, with one word about it to the
/// caller; a failing log never stops the game. Only a regular file is opened, or a new one made: a pipe in its
/// place would block the start until something read it.
/// </summary>
public sealed class LogFile : IDisposable
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    readonly Stream _stream;
    readonly string _name;
    readonly Action<string>? _failed;
    bool _broken;

    /// <param name="failed">Told once, with the reason, when the first line cannot be written.</param>
    public LogFile(Stream stream, string name, Action<string>? failed)
    {
        _stream = stream;
        _name = name;
        _failed = failed;
    }

    /// <summary>
    /// Opens (and empties) the log at <paramref name="path"/>; null, and the reason in <paramref name="problem"/>,
    /// when something other than a regular file stands there or it cannot be opened.
    /// </summary>
    public static LogFile? Open(string path, Action<string>? failed, out string? problem)
    {
        problem = null;
        var kind = SmallFile.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.RegularFile))
        {
            problem = $"'{path}' is {SmallFile.Describe(kind)}, not a file";
            return null;
        }
        try
        {
            // Unbuffered: each line reaches the file at once, and a failed line leaves nothing behind to fail again.
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            return new LogFile(stream, path, failed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>False once a line could not be written: nothing more is written.</summary>
    public bool working => !_broken;

    public void WriteLine(string line)
    {
        if (_broken) return;
        try
        {
            _stream.Write(Utf8.GetBytes(line + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            _broken = true;
            _failed?.Invoke($"The log file '{_name}' could not be written ({e.Message}); the rest of this run is not logged to it");
        }
    }

    public void Dispose()
    {
        try
        {
            _stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is buffered; a close that fails loses nothing.
        }
    }
}
