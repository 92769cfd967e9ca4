using System.Buffers.Binary;
using System.Globalization;
using Runnel.Engine;

namespace Runnel.Game;

/// <summary>What the game remembers of one level: the attempts at it, whether it was won, the best win's corn and
/// the furthest share of it any attempt reached.</summary>
public struct LevelRecord
{
    public int attempts;
    public bool won;
    /// <summary>Corn picked up in the best win; −1 when no win was recorded (a level won before records were kept).</summary>
    public int bestCorn;
    /// <summary>The furthest any attempt got, 0 to 1 of the way to the goal.</summary>
    public float bestShare;
}

/// <summary>
/// The per-level records (attempts, wins, best corn, furthest reach), in a file of their own in the data folder,
/// beside the two save files and apart from them, so those keep their format. Changes are kept in memory and written
/// when the game is at rest on a menu (see <see cref="SaveIfChanged"/>): a run, its death and its reset stay free of
/// file work.
/// </summary>
/// <remarks>
/// The file is small and binary: "RNLR", a version, the count of levels, then per level the attempts (int32), the
/// best corn (int32, −1 for none), the furthest share in thousandths (int16) and a won flag (byte), little-endian.
/// </remarks>
public class LevelRecords : Behaviour
{
    // One game per thread: the bot plays many games at once, each on a thread of its own.
    [ThreadStatic] static LevelRecords? _instance;
    public static LevelRecords instance { get => _instance!; set => _instance = value; }

    public const string FileName = "LevelRecords.dat";
    const uint Magic = 0x524C4E52; // "RNLR" read little-endian
    const int Version = 1;
    const int HeaderBytes = 12;
    const int EntryBytes = 11;
    /// <summary>More levels than this in a file is no record the game wrote.</summary>
    const int MaxLevels = 100_000;

    /// <summary>How many levels room is made for at start (the shipped list); more grow the table.</summary>
    public int expectedLevels = 512;

    LevelRecord[] _levels = [];
    int _count;
    byte[] _buffer = [];
    bool _changed, _keptOff;

    /// <summary>Set when the records file could not be read (and was set aside) or opened; the menu's notice says it once.</summary>
    public string? notice;

    string path => Path.Combine(Application.persistentDataPath, FileName);

    protected override void Awake()
    {
        instance = this;
        _levels = new LevelRecord[Math.Max(1, expectedLevels)];
        _buffer = new byte[HeaderBytes + EntryBytes * _levels.Length];
        Load();
        Application.quitting += SaveIfChanged;
    }

    /// <summary>Levels with a record: every level below this has one (all zero for a level never played).</summary>
    public int count => _count;

    /// <summary>True when a change has not reached the file yet.</summary>
    public bool changed => _changed;

    public LevelRecord Get(int level) => level >= 0 && level < _count ? _levels[level] : new LevelRecord { bestCorn = -1 };

    /// <summary>The highest level with a recorded win; −1 when none.</summary>
    public int highestWon
    {
        get
        {
            for (int i = _count - 1; i >= 0; i--)
                if (_levels[i].won) return i;
            return -1;
        }
    }

    public void CountAttempt(int level)
    {
        ref var r = ref At(level);
        r.attempts++;
        _changed = true;
    }

    /// <summary>An attempt got this share of the way (0 to 1); returns the best share so far, this one counted.</summary>
    public float RecordReach(int level, float share)
    {
        ref var r = ref At(level);
        share = float.IsNaN(share) ? 0f : Math.Clamp(share, 0f, 1f);
        if (share > r.bestShare)
        {
            r.bestShare = share;
            _changed = true;
        }
        return r.bestShare;
    }

    public void RecordWin(int level, int corn)
    {
        ref var r = ref At(level);
        if (!r.won || corn > r.bestCorn) r.bestCorn = corn;
        r.won = true;
        r.bestShare = 1f;
        _changed = true;
    }

    ref LevelRecord At(int level)
    {
        if (level < 0) throw new ArgumentOutOfRangeException(nameof(level), level, "levels count from 0");
        if (level >= _levels.Length)
        {
            // Past the shipped list (levels drawn anew): rare, so growing here is fine.
            int size = Math.Max(level + 1, _levels.Length * 2);
            Array.Resize(ref _levels, size);
            for (int i = _count; i < size; i++) _levels[i] = new LevelRecord { bestCorn = -1 };
        }
        if (level >= _count)
        {
            for (int i = _count; i <= level; i++) _levels[i] = new LevelRecord { bestCorn = -1 };
            _count = level + 1;
        }
        return ref _levels[level];
    }

    // ---- the file ----

    void Load()
    {
        AtomicFile.RemoveLeftovers(path);
        if (!Storage.Exists(path)) return;
        try
        {
            Read(Storage.ReadAllBytes(path));
        }
        catch (Exception e) when (e is InvalidDataException || e is UnreadableFileException { kind: FileKind.RegularFile })
        {
            _count = 0;
            string? kept = SetAside(e);
            notice = kept is { Length: > 0 }
                ? $"Your level records could not be read, so they were started afresh. The damaged file was kept as {kept}."
                : "Your level records could not be read, so they were started afresh.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damaged, only out of reach: it may hold everything, so it is never written over this run.
            _count = 0;
            _keptOff = true;
            Debug.Log($"Level records '{path}' could not be opened ({e.Message}); they are left as they are and not saved this time");
            notice = $"Your level records could not be opened ({FileName}). They were left as they are and are not saved this time.";
        }
    }

    void Read(byte[] bytes)
    {
        var b = bytes.AsSpan();
        if (b.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(b) != Magic)
            throw new InvalidDataException("not a level records file");
        int version = BinaryPrimitives.ReadInt32LittleEndian(b[4..]);
        if (version != Version) throw new InvalidDataException($"level records version {version} is not known");
        int n = BinaryPrimitives.ReadInt32LittleEndian(b[8..]);
        if (n < 0 || n > MaxLevels || b.Length != HeaderBytes + (long)n * EntryBytes)
            throw new InvalidDataException($"the level records' length does not fit their count {n}");
        var levels = new LevelRecord[Math.Max(n, _levels.Length)];
        for (int i = 0; i < levels.Length; i++) levels[i].bestCorn = -1;
        for (int i = 0; i < n; i++)
        {
            var e = b.Slice(HeaderBytes + i * EntryBytes, EntryBytes);
            int attempts = BinaryPrimitives.ReadInt32LittleEndian(e);
            int corn = BinaryPrimitives.ReadInt32LittleEndian(e[4..]);
            short share = BinaryPrimitives.ReadInt16LittleEndian(e[8..]);
            byte won = e[10];
            if (attempts < 0 || corn < -1 || share < 0 || share > 1000 || won > 1)
                throw new InvalidDataException($"the record of level {i + 1} is out of range");
            levels[i] = new LevelRecord { attempts = attempts, bestCorn = corn, bestShare = share / 1000f, won = won == 1 };
        }
        _levels = levels;
        _count = n;
    }

    /// <summary>Writes the records when something changed since the last write; a failure keeps them for the next try.</summary>
    public void SaveIfChanged()
    {
        if (!_changed || _keptOff) return;
        int length = HeaderBytes + EntryBytes * _count;
        if (_buffer.Length < length) _buffer = new byte[length];
        var b = _buffer.AsSpan(0, length);
        BinaryPrimitives.WriteUInt32LittleEndian(b, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(b[8..], _count);
        for (int i = 0; i < _count; i++)
        {
            var e = b.Slice(HeaderBytes + i * EntryBytes, EntryBytes);
            ref var r = ref _levels[i];
            BinaryPrimitives.WriteInt32LittleEndian(e, r.attempts);
            BinaryPrimitives.WriteInt32LittleEndian(e[4..], r.bestCorn);
            BinaryPrimitives.WriteInt16LittleEndian(e[8..], (short)MathF.Round(r.bestShare * 1000f));
            e[10] = r.won ? (byte)1 : (byte)0;
        }
        try
        {
            Storage.WriteAllBytes(path, b);
            _changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Level records could not be saved to '{path}': {e.Message}; they are kept and saved with the next change");
        }
    }

    /// <summary>Renames the unreadable file so that new records do not overwrite it; the name kept, or "" when it could not move.</summary>
    string SetAside(Exception readError)
    {
        var clock = scene.options.clock ?? (() => DateTime.Now);
        string stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".damaged-" + stamp;
        for (int n = 2; Storage.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Debug.Log($"Level records '{path}' could not be read ({readError.Message}); they were kept as '{Path.GetFileName(aside)}' and started afresh");
            return Path.GetFileName(aside);
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _keptOff = true;
            Debug.Log($"Level records '{path}' could not be read ({readError.Message}) nor set aside ({moveError.Message}); they start afresh and are not saved this time");
            return "";
        }
    }
}
