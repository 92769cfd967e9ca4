/*
 * Checks the shipped WAV files for format, length, peak, quiet ends and matched loudness. Both
 * tests get their samples from Read, which walks the file's chunks itself and accepts plain PCM
 * only. They also share the Sounds table, so a new row puts a sound through both.
 */
namespace Runnel.Tests.Assets;

public class SoundTests
{
    /// <summary>
    /// Sound name, then the shortest and longest length allowed in seconds.
    /// </summary>
    public static TheoryData<string, double, double> Sounds => new()
    {
        { "CoinCollect", 0.1, 0.6 },
        { "UIClick", 0.02, 0.2 },
        { "EnemyHit", 0.1, 0.8 },
        { "Jump", 0.08, 0.5 },
        { "Land", 0.05, 0.4 },
        { "WinSound", 0.8, 3.0 },
        { "Spring", 0.15, 0.8 },
        { "Splash", 0.2, 1.2 },
        { "Squish", 0.08, 0.6 },
        { "WallHit", 0.08, 0.6 },
    };

    static (int Rate, short Bits, short Channels, short[] Samples) Read(string name)
    {
        var b = File.ReadAllBytes(AssetFiles.Path_("sounds", name + ".wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        // The RIFF size leaves out the 8 bytes of its own id and size, so a truncated file or one
        // with bytes tacked on fails here.
        Assert.Equal(b.Length - 8, BitConverter.ToInt32(b, 4));
        int pos = 12, rate = 0;
        short bits = 0, channels = 0, format = 0;
        short[]? samples = null;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            var size = BitConverter.ToInt32(b, pos + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToInt16(b, pos + 8);
                channels = BitConverter.ToInt16(b, pos + 10);
                rate = BitConverter.ToInt32(b, pos + 12);
                bits = BitConverter.ToInt16(b, pos + 22);
            }
            else if (id == "data")
            {
                // The chunk size is in bytes and a sample takes two; BlockCopy counts bytes as
                // well, hence size and not size / 2 there.
                samples = new short[size / 2];
                Buffer.BlockCopy(b, pos + 8, samples, 0, size);
            }
            // Chunks are padded to an even length that their size does not include: a size of 5
            // moves on by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        Assert.Equal(1, format);
        Assert.NotNull(samples);
        return (rate, bits, channels, samples!);
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sound_is_short_clean_mono_pcm_that_never_clips(string name, double minSeconds, double maxSeconds)
    {
        var (rate, bits, channels, s) = Read(name);
        Assert.Equal(44100, rate);
        Assert.Equal(16, bits);
        Assert.Equal(1, channels);
        Assert.InRange(s.Length / (double)rate, minSeconds, maxSeconds);
        // Widened to int first, because Math.Abs throws on the short value -32768.
        var peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, 3000, 32000);
        // Starting and ending at silence is what keeps a one-shot from clicking.
        Assert.InRange(Math.Abs((int)s[0]), 0, 100);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 100);
    }

    [Fact]
    public void Sounds_are_matched_in_loudness()
    {
        // The loudest 50 ms of each sound, in dB; they should sit within a few dB of each other.
        var levels = Sounds.Select(row => (string)row[0]).ToDictionary(n => n, n =>
        {
            var s = Read(n).Samples;
            // 2205 samples are 50 ms at 44100 Hz. The window advances by a quarter of that, so a
            // loud spot is not missed by falling across a boundary.
            var win = 2205;
            double best = 0;
            for (var i = 0; i < s.Length; i += win / 4)
            {
                // Windows near the end are shorter and are averaged over their own length, so the
                // tail is not made to look quieter.
                var len = Math.Min(win, s.Length - i);
                double sum = 0;
                for (var k = 0; k < len; k++) sum += (double)s[i + k] * s[i + k];
                best = Math.Max(best, Math.Sqrt(sum / len));
            }
            // Decibels relative to full scale: an RMS of 32768 would be 0 dB, and a tenth of it
            // -20 dB.
            return 20 * Math.Log10(best / 32768);
        });
        // With an even count this takes the upper of the two middle values: the sixth of ten.
        var median = levels.Values.Order().ElementAt(levels.Count / 2);
        foreach (var (n, db) in levels) Assert.True(Math.Abs(db - median) < 6, $"{n} is {db:F1} dB against a median of {median:F1} dB");
    }
}
