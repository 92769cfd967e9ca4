using System.Text.Json;
using System.Text.Json.Serialization;

namespace Runnel.Engine;

/// <summary>
/// Integers under string keys, kept in one small JSON file in the data folder and rewritten atomically on every
/// change. A damaged file is set aside and the store starts empty; the game never fails over its preferences.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly string _path;
    readonly DebugLog _log;
    // Set when the file on disk could not be opened or set aside: it is not written over.
    bool _keepOff;
    bool _toldTooLarge;

    public Preferences(string dataPath, DebugLog log, Func<DateTime>? clock = null)
    {
        _path = Path.Combine(dataPath, FileName);
        _log = log;
        Load(clock ?? (() => DateTime.Now));
    }

    public string path => _path;

    /// <summary>
    /// Set at start-up when the file could not be read and the store started empty: the name it was kept under,
    /// or "" when it could not be moved. Null when it read (or was not there).
    /// </summary>
    public string? damagedAs { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    /// <summary>Sets several values with one write of the file, and none when every value is already so.</summary>
    public void SetInts(ReadOnlySpan<(string key, int value)> values)
    {
        bool changed = false;
        foreach (var (key, value) in values)
        {
            if (_values.TryGetValue(key, out var old) && old == value) continue;
            _values[key] = value;
            changed = true;
        }
        if (changed) Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    void Load(Func<DateTime> clock)
    {
        AtomicFile.RemoveLeftovers(_path);
        if (!SmallFile.Exists(_path)) return;
        byte[] bytes;
        try
        {
            bytes = SmallFile.ReadAllBytes(_path);
        }
        catch (Exception e) when (IsUnopenable(e))
        {
            // Not damage: the file is there but cannot be opened (a folder or pipe in its place, no permission).
            // It is left alone, and not written over either, for the player to sort out.
            _keepOff = true;
            _log.Log($"Preferences file '{_path}' could not be opened ({e.Message}); the preferences start empty and are not saved this time");
            return;
        }
        catch (Exception e) when (e is IOException)
        {
            SetAside(clock, e.Message);
            return;
        }
        try
        {
            // A UTF-8 byte-order mark (an editor may add one) is not part of the JSON.
            ReadOnlySpan<byte> json = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsSpan(Utf8Bom.Length) : bytes;
            var parsed = JsonSerializer.Deserialize(json, PreferencesJson.Default.DictionaryStringInt32)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in parsed) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            _values.Clear();
            SetAside(clock, e.Message);
        }
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    static bool IsUnopenable(Exception e) =>
        e is UnauthorizedAccessException || e is UnreadableFileException { kind: not FileKind.RegularFile };

    /// <summary>Keeps a damaged file under a new name; an older damaged copy is never replaced.</summary>
    void SetAside(Func<DateTime> clock, string why)
    {
        string stamp = clock().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = _path + ".damaged-" + stamp;
        for (int n = 2; SmallFile.Exists(aside); n++)
            aside = _path + ".damaged-" + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(_path, aside, overwrite: false);
            damagedAs = Path.GetFileName(aside);
            _log.Log($"Preferences file '{_path}' could not be read ({why}); it was kept as '{Path.GetFileName(aside)}' and the preferences start empty");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _keepOff = true;
            damagedAs = "";
            _log.Log($"Preferences file '{_path}' could not be read ({why}) nor set aside ({moveError.Message}); the preferences start empty and are not saved this time");
        }
    }

    void Save()
    {
        if (_keepOff) return;
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(_values, PreferencesJson.Default.SortedDictionaryStringInt32);
        if (json.Length > SmallFile.MaxBytes)
        {
            // The next start would refuse such a file as damaged and lose every setting; the one on disk stays.
            if (!_toldTooLarge) _log.Log($"Preferences were not saved to '{_path}': {json.Length} bytes, more than the {SmallFile.MaxBytes} the game reads back");
            _toldTooLarge = true;
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(_path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory and goes out with the next successful write.
            _log.Log($"Preferences could not be saved to '{_path}': {e.Message}");
        }
    }
}

// Generated at build time: no reflection when the game starts, and safe to compile ahead of time.
// Compact: a file read back at its size bound must not grow past it by being written again.
[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(SortedDictionary<string, int>))]
internal sealed partial class PreferencesJson : JsonSerializerContext;
