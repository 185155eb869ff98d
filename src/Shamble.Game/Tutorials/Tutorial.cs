using Shamble.Platform.Core;

namespace Shamble.Game.Tutorials;

/// <summary>The tutorial controller. Its dialogs arrive with the tutorials; for now it only hears what the player has done.</summary>
public sealed class Tutorial : Behaviour
{
    /// <summary>The player has sent the squad against a building for the first time.</summary>
    public void DestructionTutorialEnded()
    {
    }
}
