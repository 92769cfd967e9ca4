/*
 * Tests how images enter the level tool: loading a PNG, reporting files that cannot be loaded, and
 * converting colours from gamma to linear values. The drawn tutorial level serves as the sample
 * picture, once through a PNG file and once straight from the canvas.
 */
using Runnel.LevelGen;

namespace Runnel.Tests.LevelGen;

public class LevelImageTests
{
    [Fact]
    public void A_png_file_reads_back_pixel_for_pixel_with_y_from_the_bottom()
    {
        using var temp = new TempFolder();
        LevelCanvas canvas = TutorialLevelImage.Draw();
        string path = temp.File("level.png");
        File.WriteAllBytes(path, canvas.ToPng());

        LevelImage fromFile = LevelImage.Load(path);
        LevelImage fromMemory = canvas.ToLevelImage("memory");
        Assert.Equal((canvas.Width, canvas.Height), (fromFile.Width, fromFile.Height));
        for (int x = 0; x < canvas.Width; x++)
        {
            for (int y = 0; y < canvas.Height; y++)
            {
                Assert.Equal(fromMemory.GetPixel(x, y), fromFile.GetPixel(x, y));
            }
        }
        // The bottom left pixel is black and the top left one white, so a loader that counted y
        // from the top would fail here even if both paths were flipped alike.
        Assert.Equal(PixelColor.black, fromFile.GetPixel(0, 0));
        Assert.Equal(new PixelColor(1, 1, 1, 1), fromFile.GetPixel(0, canvas.Height - 1));
    }

    [Fact]
    public void A_file_that_is_no_image_is_reported_with_its_name()
    {
        using var temp = new TempFolder();
        string path = temp.File("broken.png");
        File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47, 0, 0, 0]);
        Assert.Contains(path, Assert.Throws<InvalidDataException>(() => LevelImage.Load(path)).Message);
        Assert.Contains("missing.png", Assert.Throws<InvalidDataException>(() => LevelImage.Load(temp.File("missing.png"))).Message);
    }

    [Fact]
    public void Gamma_conversion_keeps_the_pure_values_and_darkens_the_middle()
    {
        Assert.Equal(0f, PixelColor.GammaToLinear(0f));
        Assert.Equal(1f, PixelColor.GammaToLinear(1f));
        Assert.Equal(0.2140f, PixelColor.GammaToLinear(0.5f), 3);
        // Alpha is no colour value and must stay at 0.5; run through the same curve it would come
        // out near 0.214.
        Assert.Equal(0.5f, new PixelColor(0.5f, 0f, 1f, 0.5f).linear.a);
    }
}
