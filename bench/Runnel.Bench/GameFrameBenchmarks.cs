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

    /// <summary>A freshly booted game with the recorded taps planned, its run just started by the pilot's press of Play.</summary>
    public static PlaySession StartReplay()
    {
        var session = new PlaySession(BenchPaths.Assets);
        session.SetUpLevel(Level);
        session.pilot.Plan(RecordedTaps());
        for (int i = 0; i < 120 && !session.pilot.running; i++)
        {
            session.pilot.BeforeFrame();
            if (!session.pilot.running) session.host.Step();
        }
        if (!session.pilot.running) throw new InvalidOperationException($"the run of level {Level + 1} did not start");
        return session;
    }

    /// <summary>One frame of the replay: the frame, then the pilot's input for the next one (as the bot plays).</summary>
    public static void Frame(PlaySession session)
    {
        session.host.Step();
        session.pilot.BeforeFrame();
    }

    /// <summary>A replay that strayed from the recorded run would time another game (a dead runner is cheap).</summary>
    public static void CheckAlive(PlaySession session)
    {
        if (session.pilot.lost || !session.parts.player.isAlive)
            throw new InvalidOperationException($"the replay of level {Level + 1} died on run frame {session.pilot.runFrame}");
    }

    [IterationSetup]
    public void Boot() => _session = StartReplay();

    [IterationCleanup]
    public void Check()
    {
        CheckAlive(_session!);
        _session!.Dispose();
        _session = null;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void RunFrame()
    {
        var session = _session!;
        for (int i = 0; i < Frames; i++) Frame(session);
    }
}
