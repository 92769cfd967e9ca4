/*
 * Tests Preferences by what reaches its file: one instance changes values, and another opened on
 * the same folder shows what was stored. The first class covers ordinary keys, damaged files and
 * paths that cannot be opened; the second works with files close to SmallFile.MaxBytes. Both
 * record the log, so a test can check that a problem was reported once, or that nothing was.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Storage;

public class PreferencesTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runnel-prefs-" + Guid.NewGuid().ToString("N"));
    readonly DebugLog _log = new(null, record: true);
    /// <summary>
    /// Fixed, so the time in a set-aside copy's name can be written out in the assertions and two
    /// damages fall within the same second.
    /// </summary>
    static readonly DateTime Clock = new(2026, 12, 23, 10, 15, 0);

    public PreferencesTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each call loads the folder's file anew, so it sees only what earlier instances wrote, not
    /// what they hold in memory.
    /// </summary>
    Preferences Open() => new(_dir, _log, () => Clock);

    [Fact]
    public void Values_persist_across_instances_and_deleted_keys_stay_gone()
    {
        var p = Open();
        Assert.False(p.HasKey("Sound"));
        Assert.Equal(7, p.GetInt("Sound", 7));
        p.SetInt("Sound", 1);
        p.SetInt("Tutorial", 3);
        p.SetInt("Tutorial", -4);
        p.DeleteKey("CanBuy"); // absent: nothing happens

        var q = Open();
        Assert.Equal(1, q.GetInt("Sound"));
        Assert.Equal(-4, q.GetInt("Tutorial"));
        q.DeleteKey("Sound");
        Assert.False(Open().HasKey("Sound"));
        Assert.Empty(_log.lines);
    }

    [Fact]
    public void Several_values_set_together_persist_and_setting_them_again_unchanged_writes_nothing()
    {
        var p = Open();
        p.SetInt("Sound", 1);
        p.SetInts(new[] { ("WindowWidth", 600), ("WindowHeight", 900), ("Sound", 0) });
        var q = Open();
        // The fallback 5 differs from the stored 0, so a lost key cannot pass for a zero.
        Assert.Equal((600, 900, 0), (q.GetInt("WindowWidth"), q.GetInt("WindowHeight"), q.GetInt("Sound", 5)));

        // With the file gone, any write shows as a new file. The first batch repeats known values
        // and must leave none; the second changes Sound, and WindowHeight comes back although it
        // is not in that batch, so the whole store is written.
        File.Delete(p.path);
        p.SetInts(new[] { ("WindowWidth", 600), ("Sound", 0) });
        Assert.False(File.Exists(p.path));
        p.SetInts(new[] { ("WindowWidth", 600), ("Sound", 1) });
        Assert.Equal((600, 900, 1), (Open().GetInt("WindowWidth"), Open().GetInt("WindowHeight"), Open().GetInt("Sound")));
    }

    /// <summary>
    /// Broken syntax is not the only damage: valid JSON counts too when a value has the wrong type
    /// or the root is null.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"Sound\": \"loud\"}")]
    [InlineData("null")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(Path.Combine(_dir, Preferences.FileName), content);
        var p = Open();
        Assert.False(p.HasKey("Sound"));
        Assert.True(File.Exists(Path.Combine(_dir, Preferences.FileName + ".damaged-20261223-101500")));
        Assert.Single(_log.lines);
        Assert.Contains("could not be read", _log.lines[0]);

        p.SetInt("Sound", 0);
        Assert.Equal(0, Open().GetInt("Sound", 5));
    }

    [Fact]
    public void Json_with_a_byte_order_mark_is_read_and_a_second_damage_never_replaces_the_first_copy()
    {
        string path = Path.Combine(_dir, Preferences.FileName);
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"Sound\": 1, \"Tutorial\": 2}"u8]);
        var p = Open();
        Assert.Equal(1, p.GetInt("Sound"));
        Assert.Equal(2, p.GetInt("Tutorial"));
        Assert.Empty(_log.lines);

        // Two damaged files within the same second (the clock is fixed): each copy is kept under its own name.
        File.WriteAllText(path, "first damage");
        // Opened only for its effect: loading is what moves the damaged file aside.
        Open();
        File.WriteAllText(path, "second damage");
        Open();
        Assert.Equal("first damage", File.ReadAllText(path + ".damaged-20261223-101500"));
        Assert.Equal("second damage", File.ReadAllText(path + ".damaged-20261223-101500-2"));
    }

    [SkippableTheory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("dangling")]
    public void A_preferences_file_that_cannot_be_opened_is_left_alone_and_not_written_over(string kind)
    {
        string path = Path.Combine(_dir, Preferences.FileName);
        Skip.IfNot(HostilePaths.Make(kind, path), $"this system cannot make a {kind}");
        var before = Runnel.Engine.SmallFile.KindOf(path);

        var p = Open();
        p.SetInt("Sound", 1);

        Assert.Equal(1, p.GetInt("Sound")); // kept in memory for this run
        // One line covers both the failed opening and the later SetInt, which adds no report of
        // its own.
        Assert.Single(_log.lines);
        Assert.Contains("could not be opened", _log.lines[0]);
        Assert.Contains(HostilePaths.Words(kind), _log.lines[0]);
        Assert.Equal(before, Runnel.Engine.SmallFile.KindOf(path));
        // Looks at folders as well as files, since in the folder case a set-aside copy would
        // itself be a folder.
        Assert.Empty(Directory.GetFileSystemEntries(_dir, "*.damaged-*"));
    }
}

/// <summary>A preferences file near the read bound: written back compactly, and never past what the next start reads.</summary>
public sealed class LargePreferencesTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("runnel-bigprefs-").FullName;
    readonly Runnel.Engine.DebugLog _log = new(null, record: true);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A compact file of about <paramref name="bytes"/> bytes of keys.</summary>
    string Write(int bytes)
    {
        var text = new System.Text.StringBuilder("{");
        // The first entry takes 15 characters and each later one 16 with its comma, so with the
        // opening brace n entries make 16n. The length is tested before appending, so the finished
        // file is 1 to 16 bytes longer than asked: 4194304 gives 262144 entries and 4194305 bytes.
        for (int i = 0; text.Length < bytes; i++) text.Append(i == 0 ? "" : ",").Append("\"Key").Append(i.ToString("D8")).Append("\":1");
        text.Append('}');
        string path = Path.Combine(_dir, Runnel.Engine.Preferences.FileName);
        File.WriteAllText(path, text.ToString());
        return path;
    }

    [Theory]
    [InlineData(4 * 1024 * 1024)]
    [InlineData(Runnel.Engine.SmallFile.MaxBytes - 64)]
    public void A_large_file_is_rewritten_compactly_and_reads_again(int size)
    {
        string path = Write(size);
        var prefs = new Runnel.Engine.Preferences(_dir, _log);
        int keys = CountKeys(prefs);
        // At the larger size 48 to 63 bytes are left under the bound, and the new entry needs 10.
        // Even one extra byte of spacing per key would pass it.
        prefs.SetInt("Sound", 0);
        Assert.True(new FileInfo(path).Length <= Runnel.Engine.SmallFile.MaxBytes, $"{new FileInfo(path).Length} bytes written");

        var again = new Runnel.Engine.Preferences(_dir, _log);
        Assert.Null(again.damagedAs);
        Assert.Equal(0, again.GetInt("Sound", 1));
        Assert.Equal(keys, CountKeys(again));
    }

    [Fact]
    public void A_store_that_would_outgrow_the_bound_is_not_written_and_says_so_once()
    {
        // Leaves 24 to 39 bytes under the bound, so the file still loads, but either long key
        // needs 50 with its comma, quotes and value.
        string path = Write(Runnel.Engine.SmallFile.MaxBytes - 40);
        var prefs = new Runnel.Engine.Preferences(_dir, _log);
        byte[] before = File.ReadAllBytes(path);
        prefs.SetInt("AVeryLongKeyThatTakesTheFilePastItsBound_0001", 1);
        prefs.SetInt("AVeryLongKeyThatTakesTheFilePastItsBound_0002", 1);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Single(_log.lines, l => l.Contains("more than the", StringComparison.Ordinal));
        Assert.Null(new Runnel.Engine.Preferences(_dir, _log).damagedAs);
    }

    static int CountKeys(Runnel.Engine.Preferences p)
    {
        int n = 0;
        // Stops at the first missing number, so it counts correctly only because Write numbers its
        // keys from 0 without gaps, in the same eight-digit form.
        for (int i = 0; p.HasKey("Key" + i.ToString("D8")); i++) n++;
        return n;
    }
}
