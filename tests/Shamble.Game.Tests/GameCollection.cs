namespace Shamble.Game.Tests;

/// <summary>Game tests touch static state (the current task, the leader, the task holder): they run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}
