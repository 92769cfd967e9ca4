/*
 * Exercises LogFile in two ways: built directly on a stream whose device refuses writes, and
 * opened by path over whatever stands there. A missing or regular file must give an empty, usable
 * log, while other things must give no log and a problem text that names them.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Storage;

public sealed class LogFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("runnel-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void A_device_that_refuses_writes_drops_the_lines_says_so_once_and_never_throws()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        var said = new List<string>();
        // With bufferSize 0 the stream holds nothing back, so a refused write shows at once and
        // not first when the stream is flushed or closed.
        var log = new LogFile(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), "/dev/full", said.Add);
        log.WriteLine("first");
        log.WriteLine("second");
        log.WriteLine("third");
        log.Dispose();
        Assert.False(log.working);
        string line = Assert.Single(said);
        Assert.Contains("could not be written", line);
        Assert.Contains("/dev/full", line);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("file")]
    [InlineData("link to a file")]
    public void A_regular_file_or_nothing_is_opened_and_emptied(string kind)
    {
        string path = Path.Combine(_dir, "runnel.log");
        if (kind == "file") File.WriteAllText(path, "the last run's log\n");
        if (kind == "link to a file")
        {
            File.WriteAllText(path + ".real", "the last run's log\n");
            File.CreateSymbolicLink(path, path + ".real");
        }
        using (var log = LogFile.Open(path, null, out string? problem))
        {
            Assert.Null(problem);
            Assert.NotNull(log);
            log.WriteLine("a line");
        }
        // Read after the log is disposed. Exact equality shows that the old text is gone, and for
        // the link that the new line is reached through it.
        Assert.Equal("a line\n", File.ReadAllText(path));
    }

    [SkippableTheory]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("device")]
    [InlineData("dangling")]
    public void Anything_else_at_the_log_path_is_left_alone_and_named(string kind)
    {
        string path = Path.Combine(_dir, "runnel.log");
        Skip.IfNot(HostilePaths.Make(kind, path), $"no {kind} on this system");
        // A pipe opened for writing would wait for a reader for ever; the open must not even try.
        var open = Task.Run(() => LogFile.Open(path, null, out string? problem) is null ? problem : "opened");
        Assert.True(open.Wait(TimeSpan.FromMinutes(1)), "opening the log blocked");
        // "opened" stands for a log that was returned after all; it contains none of the expected
        // words, so that outcome fails here.
        Assert.Contains(HostilePaths.Words(kind), open.Result);
    }
}
