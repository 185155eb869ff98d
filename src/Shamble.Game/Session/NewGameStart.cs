using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// A city started straight from the command line (<c>--scene city</c>), not from the menu, is a
/// new game: at the first city start of the app, with no campaign begun by the menu, the campaign
/// begins at task 0 with a fresh horde. Later city loads keep the task in progress, as they do
/// after the menu.
/// </summary>
public sealed class NewGameStart : Behaviour
{
    public override void Awake()
    {
        var session = GameSession.Current;
        if (session.CurrentRule != null || session.CampaignStarted)
            return;
        session.CampaignStarted = true;
        World.Settings.SetInt(SaveKeys.LevelsClosedCount, 0);
        World.Settings.SetInt(SaveKeys.SavePlayerData, 0);
        GameManager.SetRuleIndex(0);
    }
}
