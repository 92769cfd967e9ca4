/*
 * Runs atomic writes against real links, pipes and devices in a temporary folder that belongs to
 * one test instance and is deleted with it. The link cases compare the link's target before and
 * after, then read the file at its end; the others expect a failure that leaves the path as it
 * was. Cases whose special file the system cannot make are skipped, not failed.
 */
using Runnel.Engine;
using Runnel.LevelGen.Commands;

namespace Runnel.Tests.Engine.Storage;

/// <summary>What an atomic write does to what stands at its path: it replaces a regular file, writes through a link, and leaves the rest.</summary>
public sealed class AtomicTargetTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("runnel-target-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static readonly byte[] New = [9, 9, 9];

    [Theory]
    [InlineData("link to a file")]
    [InlineData("chain of links")]
    [InlineData("relative link")]
    [InlineData("link to nothing yet")]
    public void A_link_is_written_through_to_its_file_and_stays_a_link(string kind)
    {
        string path = Path.Combine(_dir, "MainData.dat");
        string real = Path.Combine(_dir, "elsewhere", "real.dat");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        // For the link to nothing only the folder exists, so the write itself has to create
        // real.dat at the link's end.
        if (kind != "link to nothing yet") File.WriteAllBytes(real, [1, 2, 3]);
        switch (kind)
        {
            case "chain of links":
                File.CreateSymbolicLink(path + ".middle", real);
                File.CreateSymbolicLink(path, path + ".middle");
                break;
            case "relative link":
                // A relative target counts from the folder holding the link, not from the working
                // directory of the test run.
                File.CreateSymbolicLink(path, Path.Combine("elsewhere", "real.dat"));
                break;
            default:
                File.CreateSymbolicLink(path, real);
                break;
        }
        // LinkTarget gives the next hop only: for the chain that is the middle link, not real.dat.
        string linkTarget = new FileInfo(path).LinkTarget!;

        AtomicFile.WriteAllBytes(path, New);

        Assert.Equal(linkTarget, new FileInfo(path).LinkTarget);
        Assert.Equal(New, File.ReadAllBytes(real));
        // The temporary file went beside the file it replaced, and nothing was left behind.
        Assert.Equal(["real.dat"], Directory.GetFiles(Path.GetDirectoryName(real)!).Select(Path.GetFileName));
    }

    [SkippableTheory]
    [InlineData("pipe")]
    [InlineData("device link")]
    [InlineData("loop")]
    public void Anything_but_a_regular_file_is_left_as_it_is_and_the_write_fails(string kind)
    {
        string path = Path.Combine(_dir, "out.txt");
        if (kind == "device link")
        {
            Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
            File.CreateSymbolicLink(path, "/dev/full");
        }
        else Skip.IfNot(HostilePaths.Make(kind, path), $"no {kind} here");
        // Null for the pipe, which is no link; its survival is shown by the KindOf check below.
        var before = new FileInfo(path).LinkTarget;

        var e = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, New));

        Assert.Contains("could not be written", e.Message);
        Assert.Equal(before, new FileInfo(path).LinkTarget);
        if (kind == "pipe") Assert.Equal(FileKind.Pipe, SmallFile.KindOf(path));
        // By default the enumeration skips hidden and system files, and a leftover temporary file
        // with a hidden name would go unnoticed.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", new EnumerationOptions { AttributesToSkip = 0 }));
    }

    [SkippableFact]
    public void Pack_over_a_pipe_fails_and_leaves_the_pipe()
    {
        string text = Path.Combine(_dir, "level.txt");
        File.WriteAllText(text, "1,0,12\n");
        string fifo = Path.Combine(_dir, "out.lvl");
        Skip.IfNot(HostilePaths.Make("pipe", fifo), "no named pipes here");
        var err = new StringWriter();
        // The failure comes back as exit code 1, with the reason in the writer passed in, and not
        // as an exception.
        Assert.Equal(1, PackCommand.Run(text, fifo, err));
        Assert.Contains("is a named pipe", err.ToString());
        Assert.Equal(FileKind.Pipe, SmallFile.KindOf(fifo));
    }
}
