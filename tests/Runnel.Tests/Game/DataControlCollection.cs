namespace Runnel.Tests.Game;

// The game's controllers publish themselves in per-thread fields ([ThreadStatic]), so whole games built by tests run
// side by side, each on its own thread. The actor tests, which set up controllers of their own on a stage, and the
// ground-join test beside the level stages still run one at a time, after the parallel tests.
[CollectionDefinition("DataControl", DisableParallelization = true)]
public sealed class DataControlCollection;
