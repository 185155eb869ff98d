using System.Globalization;
using Shamble.Game.Economy;
using Shamble.Game.Localisation;
using Shamble.Game.Scenes;

namespace Shamble.Game.Session;

// The end of a run: the statistics of the result window and the commands of its buttons.
public sealed partial class GameManager
{
    /// <summary>Fills the statistics labels just before the result window opens.</summary>
    public void DeathStats()
    {
        SetText(CowboysKillsText, LocalizationManager.Text("Stats1") + CowboysKills.ToString(CultureInfo.InvariantCulture));
        SetText(InGameTimeText, LocalizationManager.Text("Stats2") + FormatRunTime(RunTime));
        SetText(BadgesGetText, LocalizationManager.Text("Stats3") + BadgesGet.ToString(CultureInfo.InvariantCulture));
        LeaderBord.SetScore(World);
        SetText(scoreInfo, LocalizationManager.Text("Result_Score") + LeaderBord.Score.ToString(CultureInfo.InvariantCulture));
        SetText(CoinsInfo, GetCoefInfo());
    }

    /// <summary>Minutes (two digits or more) and seconds of a run, "mm:ss".</summary>
    public static string FormatRunTime(double seconds)
    {
        long whole = (long)Math.Floor(Math.Max(0, seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60, whole % 60);
    }

    /// <summary>
    /// Seconds of city play of this run: the time carried over from the saved run and the game
    /// time of this city so far. Menus, pauses and earlier runs do not count.
    /// </summary>
    public double RunTime => InGameTime + (World.Clock.Time - _cityStartedAt);

    /// <summary>
    /// Clears every saved value and plays the city again as a new game: the campaign starts over
    /// at its first task (the level count was cleared with the rest) and that task's start
    /// action runs again in the new city.
    /// </summary>
    public void FastRestart()
    {
        m_tutorBuyZStarted = false;
        Settings.DeleteAll();
        World.Clock.TimeScale = 1f;
        SetRuleIndex(0);
        World.Scenes.LoadScene(World.Scenes.Active.BuildIndex);
    }

    /// <summary>Loads the menu scene; while the game has none, the city starts again.</summary>
    public void ExitToMenu()
    {
        World.Clock.TimeScale = 1f;
        if (World.Scenes.IsRegistered(MenuScene.BuildIndex))
            World.Scenes.LoadScene(MenuScene.BuildIndex);
        else
        {
            World.Log.Warning("There is no menu scene yet; the city starts again.");
            World.Scenes.LoadScene(World.Scenes.Active.BuildIndex);
        }
    }

    /// <summary>
    /// Clears every saved value; the scene stays. The level count went with the rest, so the
    /// campaign starts over at its first task here too: the next completion would otherwise
    /// count from zero and jump back to the second task. The read-outs show the cleared progress.
    /// </summary>
    public void SetReset()
    {
        m_tutorBuyZStarted = false;
        Settings.DeleteAll();
        SetRuleIndex(0);
        SetText(CurrentLevel, Settings.GetInt(SaveKeys.PlayerLevel).ToString(CultureInfo.InvariantCulture));
        UpdatePlayerLevel(0);
        UpdateBadgesCount(0);
    }

    /// <summary>Opens the game's store page (a build setting) in the browser; the question is then answered.</summary>
    public void RateGame()
    {
        Settings.SetInt(SaveKeys.GameRated, 1);
        World.App.OpenUrl(World.App.Build.StorePageUrl);
    }

    public void DontShowRateWindowAgain() => Settings.SetInt(SaveKeys.GameRated, 1);
}
