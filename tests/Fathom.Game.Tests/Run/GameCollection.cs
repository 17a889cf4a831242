namespace Fathom.Game.Tests.Run;

/// <summary>Game statics are global: every test class that touches them runs in this one collection.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;
