namespace Runnel.Tests.Game;

// The game's controllers publish themselves in per-thread fields ([ThreadStatic]), so whole games built by tests run
// side by side, each on its own thread. The actor tests that set controllers of their own in place of the game's
// still run one at a time, after the parallel tests.
[CollectionDefinition("DataControl", DisableParallelization = true)]
public sealed class DataControlCollection;
