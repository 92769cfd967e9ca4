using System.Text.Json;

namespace Runnel.ArtGen;

/// <summary>One voice of a sound: an oscillator or noise with a pitch sweep and an envelope.</summary>
public sealed class SoundLayer
{
    public string Wave { get; set; } = "sine";
    public double From { get; set; } = 440;
    public double To { get; set; } = double.NaN;
    /// <summary>"exp" sweeps evenly in pitch, "lin" evenly in hertz.</summary>
    public string Curve { get; set; } = "exp";
    public double Start { get; set; }
    public double Length { get; set; } = 0.1;
    public double Attack { get; set; } = 0.004;
    /// <summary>Time constant of the exponential fall after the attack; 0 holds the level.</summary>
    public double Decay { get; set; }
    public double Release { get; set; } = 0.02;
    public double Gain { get; set; } = 1;
    public double Duty { get; set; } = 0.5;
    /// <summary>Vibrato rate in hertz and depth in semitones.</summary>
    public double[]? Vibrato { get; set; }
    /// <summary>One-pole low-pass cut-off for noise, sweeping to LowpassTo.</summary>
    public double Lowpass { get; set; }
    public double LowpassTo { get; set; } = double.NaN;
    /// <summary>A tune: each entry [note name or hertz, start, length] becomes a copy of this layer.</summary>
    public List<JsonElement[]>? Notes { get; set; }
}

public sealed class SoundRecipe
{
    public List<SoundLayer> Layers { get; set; } = new();
    /// <summary>Extra loudness in decibels against the common level (a jingle sits a little under the effects).</summary>
    public double Level { get; set; }
}

public sealed class SoundBook
{
    public int SampleRate { get; set; } = 44100;
    /// <summary>Loudest 50 ms stretch of every sound is brought to this RMS level, in dB below full scale.</summary>
    public double Loudness { get; set; } = -16;
    /// <summary>No sample may go above this, in dB below full scale.</summary>
    public double Peak { get; set; } = -1;
    public uint Seed { get; set; } = 12345;
    public Dictionary<string, SoundRecipe> Sounds { get; set; } = new();
}

/// <summary>Synthesises the game's sounds from their recipes into 16-bit mono WAV files.</summary>
public static class SoundSynth
{
    public static IEnumerable<(string Name, byte[] Wav)> BuildAll(string recipePath)
    {
        var book = ArtBuilder.ReadJson<SoundBook>(recipePath);
        foreach (var (name, recipe) in book.Sounds.OrderBy(k => k.Key, StringComparer.Ordinal))
            yield return (name, Wav(Render(recipe, book, name), book.SampleRate));
    }

    public static double[] Render(SoundRecipe recipe, SoundBook book, string name)
    {
        var sr = book.SampleRate;
        var layers = recipe.Layers.SelectMany(Expand).ToList();
        if (layers.Count == 0) throw new InvalidDataException($"Sound {name} has no layers");
        var total = layers.Max(l => l.Start + l.Length) + 0.01;
        var buf = new double[(int)Math.Ceiling(total * sr)];
        // Noise from a fixed seed per sound, so every build gives the same samples.
        var rng = book.Seed ^ (uint)name.Aggregate(17, (h, ch) => h * 31 + ch);
        foreach (var l in layers) AddLayer(buf, l, sr, ref rng);

        var peakAllowed = Math.Pow(10, book.Peak / 20);
        var win = sr / 20;
        double loudest = 0;
        for (var i = 0; i + win <= buf.Length || i == 0; i += win / 4)
        {
            double sum = 0;
            var n = Math.Min(win, buf.Length - i);
            for (var k = 0; k < n; k++) sum += buf[i + k] * buf[i + k];
            loudest = Math.Max(loudest, Math.Sqrt(sum / n));
            if (i + win > buf.Length) break;
        }
        if (loudest <= 0) throw new InvalidDataException($"Sound {name} is silent");
        var gain = Math.Pow(10, (book.Loudness + recipe.Level) / 20) / loudest;
        var peak = buf.Max(Math.Abs) * gain;
        if (peak > peakAllowed) gain *= peakAllowed / peak;
        for (var i = 0; i < buf.Length; i++) buf[i] *= gain;
        // A last short ramp at both ends guards against clicks whatever the recipe says.
        var ramp = sr / 500;
        for (var i = 0; i < ramp && i < buf.Length; i++)
        {
            var k = (double)i / ramp;
            buf[i] *= k;
            buf[buf.Length - 1 - i] *= k;
        }
        return buf;
    }

    static IEnumerable<SoundLayer> Expand(SoundLayer l)
    {
        if (l.Notes == null) { yield return l; yield break; }
        foreach (var n in l.Notes)
        {
            var f = n[0].ValueKind == JsonValueKind.String ? NoteHz(n[0].GetString()!) : n[0].GetDouble();
            yield return new SoundLayer
            {
                Wave = l.Wave, From = f, To = f * (double.IsNaN(l.To) ? 1 : l.To / l.From), Curve = l.Curve,
                Start = l.Start + n[1].GetDouble(), Length = n[2].GetDouble(), Attack = l.Attack, Decay = l.Decay,
                Release = l.Release, Gain = n.Length > 3 ? n[3].GetDouble() * l.Gain : l.Gain, Duty = l.Duty,
                Vibrato = l.Vibrato, Lowpass = l.Lowpass, LowpassTo = l.LowpassTo,
            };
        }
    }

    public static double NoteHz(string note)
    {
        // "C5", "F#4", "Bb3": equal temperament from A4 = 440 Hz.
        var names = "C D EF G A B";
        var semis = names.IndexOf(char.ToUpperInvariant(note[0]));
        if (semis < 0) throw new InvalidDataException("Bad note " + note);
        var i = 1;
        if (note[i] == '#') { semis++; i++; } else if (note[i] == 'b') { semis--; i++; }
        var octave = int.Parse(note[i..]);
        return 440 * Math.Pow(2, (semis - 9 + 12 * (octave - 4)) / 12.0);
    }

    static void AddLayer(double[] buf, SoundLayer l, int sr, ref uint rng)
    {
        var start = (int)Math.Round(l.Start * sr);
        var n = (int)Math.Round(l.Length * sr);
        var to = double.IsNaN(l.To) ? l.From : l.To;
        var lpTo = double.IsNaN(l.LowpassTo) ? l.Lowpass : l.LowpassTo;
        double phase = 0, lp = 0;
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var t = (double)i / sr;
            var u = (double)i / Math.Max(1, n - 1);
            var f = l.Curve == "lin" ? l.From + (to - l.From) * u : l.From * Math.Pow(to / l.From, u);
            if (l.Vibrato is { Length: 2 } v) f *= Math.Pow(2, v[1] / 12 * Math.Sin(2 * Math.PI * v[0] * t));
            phase += f / sr;
            phase -= Math.Floor(phase);
            double s;
            switch (l.Wave)
            {
                case "sine": s = Math.Sin(2 * Math.PI * phase); break;
                case "triangle": s = 1 - 4 * Math.Abs(phase - 0.5); break;
                case "square": s = phase < l.Duty ? 0.7 : -0.7; break;
                case "saw": s = 0.7 * (2 * phase - 1); break;
                case "noise":
                    rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                    s = rng / (double)uint.MaxValue * 2 - 1;
                    break;
                default: throw new InvalidDataException("Unknown wave " + l.Wave);
            }
            if (l.Lowpass > 0)
            {
                var cut = l.Lowpass * Math.Pow(lpTo / l.Lowpass, u);
                var a = 1 - Math.Exp(-2 * Math.PI * cut / sr);
                lp += a * (s - lp);
                s = lp;
            }
            // Envelope: linear attack, optional exponential fall, linear release to zero at the end.
            var env = t < l.Attack ? t / l.Attack : 1.0;
            if (l.Decay > 0) env *= Math.Exp(-Math.Max(0, t - l.Attack) / l.Decay);
            var left = (n - 1 - i) / (double)sr;
            if (left < l.Release) env *= left / l.Release;
            buf[start + i] += s * env * l.Gain;
        }
    }

    public static byte[] Wav(double[] samples, int sr)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var data = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(sr); w.Write(sr * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (var s in samples) w.Write((short)Math.Clamp(Math.Round(s * 32767), -32767, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
