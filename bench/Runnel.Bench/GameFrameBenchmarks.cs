using BenchmarkDotNet.Attributes;
using Runnel.Engine;
using Runnel.Game.Autoplay;

namespace Runnel.Bench;

/// <summary>
/// A headless frame of the whole game during a run: the bot finds its taps for a level once, then every iteration
/// boots the game afresh, presses play and replays those taps over the first <see cref="Frames"/> frames of the
/// run (the game is deterministic, so each replay is the same run). The mean is per frame.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    /// <summary>Level 10 as the menu counts: long enough for <see cref="Frames"/>, with walkers, springs and corn.</summary>
    public const int Level = 9;
    public const int Frames = 900;

    static IReadOnlyList<int>? _recorded;
    PlaySession? _session;

    /// <summary>The bot's taps for the level, searched once per process.</summary>
    public static IReadOnlyList<int> RecordedTaps()
    {
        if (_recorded != null) return _recorded;
        var report = AutoplayBot.PlayLevel(BenchPaths.Assets, Level);
        if (!report.won || report.frames <= Frames)
            throw new InvalidOperationException($"the bot's run of level {Level + 1} must be won and last over {Frames} frames: {report.Line}");
        return _recorded = report.taps;
    }

    [GlobalSetup]
    public void Setup() => RecordedTaps();

    [IterationSetup]
    public void Boot()
    {
        _session = new PlaySession(BenchPaths.Assets);
        _session.SetUpLevel(Level);
        _session.PressPlay();
        int start = _session.host.frame - _session.runFrame;
        foreach (int t in RecordedTaps()) _session.host.Press(start + t, Key.A);
    }

    [IterationCleanup]
    public void Check()
    {
        var s = _session!;
        // A replay that strayed from the recorded run would time another game (a dead runner is cheap).
        if (s.lost || !s.parts.player.isAlive)
            throw new InvalidOperationException($"the replay of level {Level + 1} died on run frame {s.runFrame}");
        s.Dispose();
        _session = null;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void RunFrame()
    {
        var host = _session!.host;
        for (int i = 0; i < Frames; i++) host.Step();
    }
}
