using System.Collections.Concurrent;
using Runnel.Game.Autoplay;

namespace Runnel.Tests.Game.Practice;

/// <summary>The bot's winning plans for shipped levels, searched once per test run, each on a thread of its own.</summary>
public static class BotPlans
{
    static readonly ConcurrentDictionary<int, Lazy<Task<LevelReport>>> _plans = new();

    public static Task<LevelReport> For(int level) =>
        _plans.GetOrAdd(level, l => new Lazy<Task<LevelReport>>(() => Task.Run(() => AutoplayBot.PlayLevel(RepoPaths.Assets, l)))).Value;
}
