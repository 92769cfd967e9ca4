using System.Globalization;
using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// Saves a screenshot whenever C is pressed, named from <see cref="typePhone"/> and a counter, in the data folder's
/// screenshots folder. The counter goes on after the highest number already there, so a new run never replaces
/// the shots of an earlier one.
/// </summary>
public class ScreenCaptureScript : Behaviour
{
    /// <summary>The first part of every screenshot's name ("Press C To Capture Screen Shot").</summary>
    public string typePhone = "";

    int screenInt;

    public const string CapturedLine = "ScreenCaptured";

    // The scene is never replaced, so there is nothing to survive: the object lives as long as the process.

    protected override void Start()
    {
        screenInt = NextFreeNumber(Path.Combine(Application.persistentDataPath, AppInfo.ScreenshotFolder), typePhone);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.C)) return;
        Debug.Log(CapturedLine);
        Application.CaptureScreenshot(FileName(typePhone, screenInt));
        screenInt++;
    }

    public static string FileName(string prefix, int number) =>
        prefix + " " + number.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>One more than the highest number among the folder's "prefix N.png" files; 0 when there are none.</summary>
    public static int NextFreeNumber(string folder, string prefix)
    {
        if (!Directory.Exists(folder)) return 0;
        int next = 0;
        string lead = prefix + " ";
        foreach (var path in Directory.EnumerateFiles(folder, "*.png"))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (!name.StartsWith(lead, StringComparison.Ordinal)) continue;
            var digits = name.AsSpan(lead.Length);
            // Only plain decimal numbers count: "shot 7.png", not "shot 7 copy.png" or "shot -1.png".
            if (digits.Length == 0 || digits.Length > 9) continue;
            bool plain = true;
            foreach (char ch in digits) plain &= ch is >= '0' and <= '9';
            if (plain && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= next)
                next = n + 1;
        }
        return next;
    }
}
