/*
 * Reads the icon files' container formats by hand and checks the pictures inside them. PngSize
 * takes the dimensions from a PNG's header, and the .ico and .icns tests slice out each embedded
 * picture and pass it through there. The loose PNGs are the reference for the .ico, which must
 * hold them byte for byte, while the .icns is checked by type and width.
 */
using System.Buffers.Binary;

namespace Runnel.Tests.Assets;

/// <summary>The committed application icon: a PNG for each hicolor size, and the .ico and .icns built of them.</summary>
public class AppIconTests
{
    static (int w, int h) PngSize(ReadOnlySpan<byte> png)
    {
        // The 8 signature bytes are followed by the first chunk's length and type, 4 bytes each,
        // so the width lies at 16 and the height at 20.
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Theory]
    [InlineData(16)] [InlineData(24)] [InlineData(32)] [InlineData(48)] [InlineData(64)] [InlineData(128)] [InlineData(256)] [InlineData(512)]
    public void Each_hicolor_size_is_a_png_of_that_size(int size)
    {
        var png = File.ReadAllBytes(AssetFiles.Path_("icons", $"runnel-{size}.png"));
        Assert.Equal((size, size), PngSize(png));
    }

    [Fact]
    public void The_ico_holds_the_sizes_windows_picks_from_each_as_its_png()
    {
        var ico = File.ReadAllBytes(AssetFiles.Path_("icons", "runnel.ico")).AsSpan();
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico[2..]));
        int n = BinaryPrimitives.ReadUInt16LittleEndian(ico[4..]);
        var sizes = new List<int>();
        for (int i = 0; i < n; i++)
        {
            // A 6-byte header comes before the 16-byte directory entries: entry 2 starts at 38.
            var entry = ico.Slice(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format stores that size as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal((size, size), PngSize(ico.Slice(offset, length)));
            Assert.Equal(File.ReadAllBytes(AssetFiles.Path_("icons", $"runnel-{size}.png")), ico.Slice(offset, length).ToArray());
            sizes.Add(size);
        }
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
    }

    [Fact]
    public void The_icns_holds_every_macos_type_with_the_right_size()
    {
        var icns = File.ReadAllBytes(AssetFiles.Path_("icons", "runnel.icns")).AsSpan();
        Assert.True(icns[..4].SequenceEqual("icns"u8));
        // The length in the header counts the whole file, these first 8 bytes included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns[4..]));
        var found = new Dictionary<string, int>();
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns.Slice(at, 4));
            int length = BinaryPrimitives.ReadInt32BigEndian(icns[(at + 4)..]);
            // A block's length includes its own 8-byte header, so the picture is 8 bytes shorter,
            // yet the step to the next block is the full length.
            found[type] = PngSize(icns.Slice(at + 8, length - 8)).w;
            at += length;
        }
        Assert.Equal(new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        }, found);
    }
}
