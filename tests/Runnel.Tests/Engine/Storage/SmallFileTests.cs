/*
 * Checks that SmallFile reads regular files within a size limit and refuses other things with an
 * UnreadableFileException that carries the kind and names the path. One test puts a folder, pipe,
 * device, dangling link or huge file at the path through HostilePaths and skips the kinds the
 * system cannot make; the other reads ordinary files, directly and through a link, up to the exact
 * limit.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Storage;

public sealed class SmallFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("runnel-smallfile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableTheory]
    [InlineData("folder", FileKind.Directory)]
    [InlineData("pipe", FileKind.Pipe)]
    [InlineData("device", FileKind.Device)]
    [InlineData("dangling", FileKind.DanglingLink)]
    [InlineData("huge", FileKind.RegularFile)]
    public void Anything_but_a_small_regular_file_is_refused_without_opening_it(string kind, FileKind expected)
    {
        string path = Path.Combine(_dir, "MainData.dat");
        Skip.IfNot(HostilePaths.Make(kind, path), $"this system cannot make a {kind}");

        Assert.Equal(expected, SmallFile.KindOf(path));
        // Holds for the folder and the dangling link too: Exists tells whether something stands at
        // the path, not whether it can be read.
        Assert.True(SmallFile.Exists(path));
        // Measured around the read to show that the 3 GB file is refused by its size: loading it
        // would go far past the 1,000,000 bytes allowed below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A pipe would block the open for ever and the device would fill memory: both must come back at once.
        var e = Assert.IsType<UnreadableFileException>(Record.Exception(() => SmallFile.ReadAllBytes(path)));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
        Assert.Equal(expected, e.kind);
        Assert.Contains(HostilePaths.Words(kind), e.Message);
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void A_regular_file_and_a_link_to_one_read_whole_and_a_missing_one_is_not_found()
    {
        string file = Path.Combine(_dir, "a.dat");
        byte[] bytes = new byte[70_000];
        new Random(3).NextBytes(bytes);
        File.WriteAllBytes(file, bytes);
        string link = Path.Combine(_dir, "link.dat");
        File.CreateSymbolicLink(link, file);
        string empty = Path.Combine(_dir, "empty.dat");
        File.WriteAllBytes(empty, []);

        Assert.Equal(bytes, SmallFile.ReadAllBytes(file));
        Assert.Equal(bytes, SmallFile.ReadAllBytes(link));
        Assert.Empty(SmallFile.ReadAllBytes(empty));
        Assert.Equal(FileKind.RegularFile, SmallFile.KindOf(link));
        // The bound holds to the byte.
        Assert.Equal(bytes, SmallFile.ReadAllBytes(file, maxBytes: bytes.Length));
        // The file has 70,000 bytes, so a limit of 69,999 refuses what 70,000 let through.
        Assert.Throws<UnreadableFileException>(() => SmallFile.ReadAllBytes(file, maxBytes: bytes.Length - 1));

        string missing = Path.Combine(_dir, "none.dat");
        Assert.False(SmallFile.Exists(missing));
        Assert.Throws<FileNotFoundException>(() => SmallFile.ReadAllBytes(missing));
    }
}
