using Runnel.Game.Level;

namespace Runnel.LevelGen;

/// <summary>
/// The authoring tool that writes the game's level files: the automatic generator, the image conversion and the
/// flat test level. Each job runs to completion in one call; the working list is shared between jobs.
/// </summary>
public partial class LevelGenerator
{
    /// <summary>Target length of an automatic level in world units.</summary>
    public const int autoLevelLength = 70;

    /// <summary>The level images for the image conversion (PNG paths), in level order.</summary>
    public string[] levelSprites = [];

    /// <summary>The working list: the level being built.</summary>
    public List<LevelData> listLevelData = new();

    /// <summary>Which job <see cref="CreateLevels"/> does: true the automatic generator, false the image conversion.</summary>
    public bool autoGenerate;

    /// <summary>Index of the automatic level being generated; the repairs treat the first ten more gently.</summary>
    public int currentLevel;

    /// <summary>How many automatic levels one run writes.</summary>
    public int levelCount = 500;

    /// <summary>The folder that receives every file; it must exist.</summary>
    public string outputFolder = ".";

    /// <summary>Every random draw comes from here; an unseeded source gives different levels on every run.</summary>
    public Random random;

    /// <summary>Paths of the files written so far, in writing order.</summary>
    public readonly List<string> writtenFiles = new();

    /// <summary>A copy of the list as it was last written to a level file (the working list is emptied after most saves).</summary>
    public List<LevelData> lastSavedLevel = new();

    public LevelGenerator(Random? random = null)
    {
        this.random = random ?? new Random();
    }

    /// <summary>The test level: a hundred flat runs appended to the working list, which keeps them afterwards.</summary>
    public void CreateSingleLevel()
    {
        for (int i = 0; i < 100; i++)
        {
            listLevelData.Add(new LevelData(ElementCode.Ground, 1, 10));
        }
        SaveToSerializedFileNamed("EmpyLevel");
    }

    /// <summary>The image conversion or the automatic generator, chosen by <see cref="autoGenerate"/>.</summary>
    public void CreateLevels()
    {
        if (autoGenerate)
        {
            GenerateAutomaticLevels();
        }
        else
        {
            ConvertLevelImages();
        }
    }

    private void GenerateAutomaticLevels()
    {
        // The chance that a ground run is cut to a single unit; grows from level to level in single precision.
        float a = 0f;
        for (int i = 0; i < levelCount; i++)
        {
            currentLevel = i;
            // Not emptied before the first level: whatever an earlier job left in the list opens level 0.
            AppendAutomaticLevel(a);
            Fixer();
            SaveToSerializedFile(i);
            listLevelData.Clear();
            a += 0.002f;
        }
    }

    internal void AppendAutomaticLevel(float a)
    {
        int c = 0;
        int t = 0;
        bool groundRequired = true;
        bool previousWasGround = true;
        int b = 1;
        while (t < autoLevelLength)
        {
            int e = random.Next(0, 2);
            int d = 1;
            if (groundRequired || e == 1)
            {
                int f = random.Next(1, 6);
                float r = RandomFloat(0f, 1f);
                c = Math.Clamp(c + HeightChange(previousWasGround, b), 0, 6);
                d = r < a ? 1 : f;
                listLevelData.Add(new LevelData(ElementCode.Ground, c, d));
                previousWasGround = true;
                b = d;
            }
            groundRequired = false;
            if (e == 0)
            {
                d = c >= 2 ? random.Next(1, 5) : random.Next(1, 4);
                // The gap carries the height of the ground before it; the repairs read it.
                listLevelData.Add(new LevelData(ElementCode.Gap, c, d));
                b = d;
                previousWasGround = false;
                groundRequired = true;
            }
            // Only the last element of the step counts towards the length.
            t += d;
        }
    }

    // A rise after a gap shrinks with the gap's width; short ground is never followed by a steep rise.
    private int HeightChange(bool previousWasGround, int b)
    {
        if (previousWasGround)
        {
            return b switch
            {
                1 => random.Next(-5, 2),
                2 => random.Next(-5, 3),
                _ => random.Next(-5, 5),
            };
        }
        return b switch
        {
            1 => random.Next(-3, 4),
            2 => random.Next(-4, 3),
            3 => random.Next(-5, 2),
            _ => random.Next(-6, -1),
        };
    }

    /// <summary>A uniform float from a to b with both ends included.</summary>
    private float RandomFloat(float a, float b)
    {
        // 2^24 + 1 equally likely steps: every value is exact in single precision and b itself can come up.
        const int steps = 1 << 24;
        return a + ((b - a) * (random.Next(0, steps + 1) / (float)steps));
    }

    private void ConvertLevelImages()
    {
        for (int k = 0; k < levelSprites.Length; k++)
        {
            // An unreadable image ends the job here; the images before it are already written.
            LevelImage image = LevelImage.Load(levelSprites[k]);
            AppendImageColumns(image);
            SaveToSerializedFileNamed("Manual Level" + k);
            listLevelData.Clear();
        }
    }

    /// <summary>Appends one element per pixel column, merging equal neighbours into longer elements.</summary>
    public void AppendImageColumns(LevelImage image)
    {
        for (int x = 0; x < image.Width; x++)
        {
            (int type, int height) = ReadColumn(image, x);
            if (x > 0 && listLevelData.Count > 0
                && listLevelData[^1].type == type && listLevelData[^1].height == height)
            {
                listLevelData[^1].length += 1;
            }
            else
            {
                listLevelData.Add(new LevelData(type, height, 1));
            }
        }
    }

    /// <summary>The element of one column, read from the top row down.</summary>
    public static (int type, int height) ReadColumn(LevelImage image, int x)
    {
        bool blackSeen = false;
        int top = -1;
        for (int y = image.Height - 1; y >= 0; y--)
        {
            PixelColor pixel = image.GetPixel(x, y);
            if (pixel.Matches(PixelColor.blue))
            {
                return (ElementCode.Spikes, y);
            }
            if (pixel.Matches(PixelColor.red))
            {
                return (ElementCode.Enemy, y);
            }
            if (pixel.Matches(PixelColor.green))
            {
                return (ElementCode.Spring, y);
            }
            if (pixel.Matches(PixelColor.black))
            {
                if (!blackSeen)
                {
                    top = y;
                    blackSeen = true;
                }
            }
            else if (blackSeen)
            {
                // Ground that does not reach the bottom row.
                return (ElementCode.GroundOpenBelow, top);
            }
        }
        return (blackSeen ? ElementCode.Ground : ElementCode.Gap, top);
    }

    /// <summary>The repairs of an automatic level, four passes over the working list in place.</summary>
    internal void Fixer()
    {
        List<LevelData> list = listLevelData;
        int n = list.Count;

        for (int i = 1; i + 1 < n; i++)
        {
            // No single-unit ground just before a gap after ground.
            if (list[i - 1].type == ElementCode.Ground && list[i].type == ElementCode.Ground && list[i + 1].type == ElementCode.Gap && list[i].length == 1)
            {
                list[i].length = 2;
            }
            // The first ten levels never rise by more than 2 at once (elements 0 and 1 are not compared).
            if (currentLevel <= 9 && list[i + 1].height - list[i].height > 2)
            {
                list[i + 1].height = list[i].height + 2;
            }
        }

        if (n >= 3)
        {
            for (int i = 1; i < n - 1; i++)
            {
                LevelData gap = list[i];
                int before = list[i - 1].height;
                // Short gaps after raised ground that do not lead to a steep rise become spike pits.
                if (gap.type == ElementCode.Gap && before - list[i + 1].height >= -1 && gap.length <= 3 && before >= 1)
                {
                    int change = gap.length <= 2 ? random.Next(-1, 3) : random.Next(-1, 1);
                    gap.type = ElementCode.Spikes;
                    gap.height = Math.Clamp(before + change, 1, 6);
                }
            }
        }

        for (int i = 1; i < n; i++)
        {
            // A single unit is not left below a drop.
            if (list[i - 1].height - list[i].height >= 2 && list[i].length == 1 && list[i - 1].type >= ElementCode.Ground)
            {
                list[i].length = 2;
            }
        }

        if (n >= 2)
        {
            // A gap of 4 is too wide to jump: widen it to 5 and put a spring before it.
            for (int i = 0; ; i++)
            {
                if (list[i + 1].type == ElementCode.Gap && list[i + 1].length == 4)
                {
                    list[i + 1].length = 5;
                    list.Insert(i + 1, new LevelData(ElementCode.Spring, list[i].height, 1));
                }
                if (i + 2 >= list.Count)
                {
                    break;
                }
            }
        }
    }
}
