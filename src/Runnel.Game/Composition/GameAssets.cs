using System.Collections.Concurrent;

namespace Runnel.Game.Composition;

/// <summary>
/// The game's read-only assets (the atlas, the font, the rig, the sounds and the level files), each read the first
/// time a game composed with this set asks for it and then shared by every later game. The bot boots thousands of
/// games while it plans and would otherwise read and parse the same files for each. Nothing composed from these
/// objects changes them. A game composed without a set reads its files itself.
/// </summary>
public sealed class GameAssets
{
    readonly ConcurrentDictionary<string, Lazy<object>> _loaded = new();

    /// <summary>The asset at <paramref name="path"/>, read by <paramref name="load"/> only the first time it is asked for.</summary>
    public T Get<T>(string path, Func<string, T> load) where T : class =>
        (T)_loaded.GetOrAdd(Path.GetFullPath(path), p => new Lazy<object>(() => load(p))).Value;
}
