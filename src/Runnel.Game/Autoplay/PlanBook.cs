using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Runnel.Engine;

namespace Runnel.Game.Autoplay;

/// <summary>
/// Plans kept in a file, so that an autoplay started again (after a crash, a kill or on the next day) plays the levels
/// it has planned before without planning them again. A plan is filed under its level file's bytes and the game it
/// was made for (the lessons, the seed and the screen), one line each; lines that do not read are passed over. The
/// file is rewritten whole and atomically after each new plan, so a kill leaves the old file or the new one. A plan
/// holds for the build of the game that made it: a book is kept beside the runs of one build, not shipped.
/// </summary>
public sealed class PlanBook
{
    readonly string _path;
    readonly Dictionary<string, (LevelReport report, IReadOnlyList<int>? losing)> _plans = new(StringComparer.Ordinal);
    readonly object _gate = new();

    /// <summary>Opens the book at <paramref name="path"/>, reading the plans already in it (none when the file is missing).</summary>
    public PlanBook(string path)
    {
        _path = path;
        if (!SmallFile.Exists(path)) return;
        foreach (string line in Encoding.UTF8.GetString(SmallFile.ReadAllBytes(path)).Split('\n'))
            if (TryParse(line, out string key, out var report, out var losing)) _plans[key] = (report, losing);
    }

    public int count
    {
        get { lock (_gate) return _plans.Count; }
    }

    /// <summary>The key of a level file played under some conditions.</summary>
    public static string Key(byte[] levelFile, PlayConditions conditions) => string.Create(CultureInfo.InvariantCulture,
        $"{Convert.ToHexString(SHA256.HashData(levelFile))[..24]}-t{(conditions.tutorial ? 1 : 0)}-s{conditions.seed}-{conditions.screenWidth}x{conditions.screenHeight}");

    public bool TryGet(string key, out LevelReport report, out IReadOnlyList<int>? losing)
    {
        lock (_gate)
        {
            if (_plans.TryGetValue(key, out var plan))
            {
                (report, losing) = plan;
                return true;
            }
        }
        report = null!;
        losing = null;
        return false;
    }

    /// <summary>Files a plan (and its variant that dies, if any) and writes the book.</summary>
    public void Add(string key, LevelReport report, IReadOnlyList<int>? losing)
    {
        lock (_gate)
        {
            _plans[key] = (report, losing);
            var text = new StringBuilder();
            foreach (var (k, (r, l)) in _plans.OrderBy(p => p.Key, StringComparer.Ordinal))
                text.Append(Format(k, r, l)).Append('\n');
            AtomicFile.WriteAllText(_path, text.ToString());
        }
    }

    static string Format(string key, LevelReport r, IReadOnlyList<int>? losing) => string.Create(CultureInfo.InvariantCulture,
        $"{key} level={r.level} won={(r.won ? 1 : 0)} frames={r.frames} coins={r.coins} enemies={r.enemies} windows={Windows(r.windows)} replays={r.replays} taps={Join(r.taps)} losing={(losing == null ? "none" : Join(losing))}");

    static string Windows(IReadOnlyList<TapWindow> windows) =>
        windows.Count == 0 ? "-" : string.Join(',', windows.Select(w => string.Create(CultureInfo.InvariantCulture, $"{w.first}:{w.tap}:{w.last}")));

    static bool TryWindows(string text, out IReadOnlyList<TapWindow> windows)
    {
        windows = [];
        if (text == "-") return true;
        var list = new List<TapWindow>();
        foreach (string part in text.Split(','))
        {
            var f = part.Split(':');
            if (f.Length != 3 || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first)
                || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int tap)
                || !int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out int last)
                || first > tap || tap > last) return false;
            list.Add(new TapWindow(tap, first, last));
        }
        windows = list;
        return true;
    }

    static string Join(IReadOnlyList<int> taps) => taps.Count == 0 ? "-" : string.Join(',', taps);

    static bool TryParse(string line, out string key, out LevelReport report, out IReadOnlyList<int>? losing)
    {
        key = "";
        report = null!;
        losing = null;
        var fields = line.Trim().Split(' ');
        if (fields.Length != 10) return false;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i < fields.Length; i++)
        {
            int eq = fields[i].IndexOf('=');
            if (eq <= 0) return false;
            values[fields[i][..eq]] = fields[i][(eq + 1)..];
        }
        if (!Int(values, "level", out int level) || !Int(values, "won", out int won) || !Int(values, "frames", out int frames)
            || !Int(values, "coins", out int coins) || !Int(values, "enemies", out int enemies) || !values.TryGetValue("windows", out string? windowText) || !TryWindows(windowText, out var windows)
            || !Int(values, "replays", out int replays) || !values.TryGetValue("taps", out string? tapText)
            || !values.TryGetValue("losing", out string? losingText) || !Taps(tapText, out var taps))
            return false;
        if (losingText != "none")
        {
            if (!Taps(losingText, out var l)) return false;
            losing = l;
        }
        key = fields[0];
        report = new LevelReport(level, won == 1, frames, coins, enemies, windows, replays, taps);
        return true;
    }

    static bool Int(Dictionary<string, string> values, string name, out int value)
    {
        value = 0;
        return values.TryGetValue(name, out string? text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    static bool Taps(string text, out IReadOnlyList<int> taps)
    {
        taps = [];
        if (text == "-") return true;
        var list = new List<int>();
        foreach (string part in text.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int f)) return false;
            if (list.Count > 0 && f <= list[^1]) return false;
            list.Add(f);
        }
        taps = list;
        return true;
    }
}
