namespace Shamble.Game.Session;

// Wreck repairs by builder crews arrive with the builders; until then the rebuild call finds
// nothing to do.
public sealed partial class GameManager
{
    /// <summary>Every 10 s: sends builders to a wreck near the leader. Not yet in the game.</summary>
    public void BuildRandomBuilding()
    {
    }

    /// <summary>Ends a repair in progress. Not yet in the game.</summary>
    public void StopBuilding()
    {
        Repair = false;
        SelectedWreck = null;
    }
}
