using Shamble.Game.Tutorials;
using Shamble.Platform.Core;

namespace Shamble.Game.Tests.Tutorials;

/// <summary>
/// For tests about something else that play the real city: taps each task dialog's next
/// button as soon as it waits for it, so the near-freeze never holds the test's frames.
/// </summary>
internal sealed class TaskDialogReader : Behaviour
{
    public static void Attach(World world)
    {
        var reader = new GameObject(world, "TaskDialogReader");
        world.Scenes.DontDestroyOnLoad(reader);
        reader.AddComponent<TaskDialogReader>();
    }

    public override void Update()
    {
        var dialog = World.FindObjectOfType<TutorialMovement>();
        if (dialog != null && dialog._buttonNext.Alive() && dialog._buttonNext!.IsInteractable)
            dialog._buttonNext.Click();
    }
}
