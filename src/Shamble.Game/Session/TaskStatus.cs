namespace Shamble.Game.Session;

/// <summary>The state of a skill tutorial; the pause menu reads it.</summary>
public enum TaskStatus
{
    NotBegin = 0,
    Process = 1,
    Finished = 2,
}
