namespace Runnel.Tests.Desktop;

/// <summary>Tests that open a raylib window run one at a time: raylib has one window per process.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;
