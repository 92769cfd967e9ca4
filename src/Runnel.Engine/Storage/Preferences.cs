using System.Text.Json;

namespace Runnel.Engine;

/// <summary>
/// Integers under string keys, kept in one small JSON file in the data folder and rewritten atomically on every
/// change. A damaged file is set aside and the store starts empty; the game never fails over its preferences.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly string _path;
    readonly DebugLog _log;

    public Preferences(string dataPath, DebugLog log, Func<DateTime>? clock = null)
    {
        _path = Path.Combine(dataPath, FileName);
        _log = log;
        Load(clock ?? (() => DateTime.Now));
    }

    public string path => _path;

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
        if (!File.Exists(_path)) return;
        try
        {
            var bytes = File.ReadAllBytes(_path);
            var parsed = JsonSerializer.Deserialize<Dictionary<string, int>>(bytes)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in parsed) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _values.Clear();
            string aside = _path + ".damaged-" + clock().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(_path, aside, overwrite: true);
                _log.Log($"Preferences file '{_path}' could not be read ({e.Message}); it was kept as '{Path.GetFileName(aside)}' and the preferences start empty");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Log($"Preferences file '{_path}' could not be read ({e.Message}) nor set aside ({moveError.Message}); the preferences start empty");
            }
        }
    }

    void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(_values, JsonOptions));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory and goes out with the next successful write.
            _log.Log($"Preferences could not be saved to '{_path}': {e.Message}");
        }
    }
}
