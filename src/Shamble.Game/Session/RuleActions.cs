using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// What a task does besides counting: it starts with the task, hears every matching report and
/// finishes once when the task is complete. Task actions live on the task holder or below it.
/// </summary>
public abstract class RuleActions : Behaviour
{
    /// <summary>Runs when the task becomes current; false asks to be called again later.</summary>
    public abstract bool StartAction();

    /// <summary>Runs on every matching progress report, before the progress is added.</summary>
    public abstract void RequirementsAction(int count);

    /// <summary>Runs once when the task is complete.</summary>
    public abstract void AfterCompleteAction();
}
