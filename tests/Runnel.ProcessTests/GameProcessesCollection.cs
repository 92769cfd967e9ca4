namespace Runnel.Tests.Desktop;

/// <summary>
/// Tests that start whole games (the bot planning on every core, five lanes of kills against its wins) run one at a time:
/// side by side they starve each other. The main test project runs in a process of its own beside them.
/// </summary>
[CollectionDefinition("GameProcesses", DisableParallelization = true)]
public sealed class GameProcessesCollection;
