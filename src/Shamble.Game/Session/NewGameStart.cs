using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// Stands in for the main menu's "New game" until the menu exists: at the first city start of
/// the app no task is current, so the campaign begins at task 0. Later city loads keep the task
/// in progress, as they do after the menu.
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
        GameManager.SetRuleIndex(0);
    }
}
