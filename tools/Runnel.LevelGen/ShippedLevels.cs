using System.Globalization;
using System.Text.RegularExpressions;

namespace Runnel.LevelGen;

/// <summary>
/// The level set the game ships: the levels drawn as images first, then the automatic levels of a fixed seed, named
/// level001.txt, level002.txt … so that a plain ordinal sort of the names is level order.
/// </summary>
public static partial class ShippedLevels
{
    /// <summary>The seed of the shipped automatic levels; anyone regenerates the same files with it.</summary>
    public const int defaultSeed = 2026;

    public static string FileName(int levelNumber) => "level" + levelNumber.ToString("000", CultureInfo.InvariantCulture) + ".txt";

    [GeneratedRegex(@"^level\d{3,}\.txt$")]
    private static partial Regex ShippedName();

    /// <summary>
    /// Runs the image conversion and the automatic generator, exactly as the authoring keys 0 and 9 do, and renames
    /// their files into level order. Earlier shipped files in <paramref name="folder"/> are removed first, so that no
    /// stale level outlives a shorter set.
    /// </summary>
    public static IReadOnlyList<string> Write(string folder, IReadOnlyList<string> images, int seed, int automaticCount)
    {
        string work = Directory.CreateTempSubdirectory("levelgen-").FullName;
        try
        {
            // Separate generators: the images' working list must not open the first automatic level.
            var imageJobs = new AuthoringJobs(work, images.ToArray());
            IReadOnlyList<string> imageFiles = images.Count > 0 ? imageJobs.Key0ConvertImages() : [];
            var autoJobs = new AuthoringJobs(work, random: new Random(seed));
            autoJobs.generator.levelCount = automaticCount;
            IReadOnlyList<string> autoFiles = autoJobs.Key9GenerateLevels();

            foreach (string old in Directory.EnumerateFiles(folder).Where(f => ShippedName().IsMatch(Path.GetFileName(f))).ToList())
            {
                File.Delete(old);
            }
            var written = new List<string>();
            foreach (string file in imageFiles.Concat(autoFiles))
            {
                string target = Path.Combine(folder, FileName(written.Count + 1));
                File.Move(file, target, overwrite: true);
                written.Add(target);
            }
            return written;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
