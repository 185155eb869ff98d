namespace Shamble.Game.Session;

/// <summary>
/// Every key the game keeps in the settings store, spelled as it is stored. Read a key with the
/// value it has when absent (0 unless its line says otherwise); a new key gets its line here.
/// </summary>
public static class SaveKeys
{
    // ---- Progress that outlives a run ----

    /// <summary>int: total experience points of all runs.</summary>
    public const string PlayerExp = "PlayerExp";

    /// <summary>int: player level, from 0.</summary>
    public const string PlayerLevel = "PlayerLevel";

    /// <summary>int: badge balance.</summary>
    public const string Badges = "Badges";

    /// <summary>int: dollar balance (the wallet tests whether the key exists).</summary>
    public const string Dollars = "Dollars";

    /// <summary>int: first-kind bonus zombies bought in the menu for the next city start (0 to 10).</summary>
    public const string BonusMinions = "BonusMinions";

    /// <summary>int: second-kind bonus zombies bought in the menu for the next city start (0 to 10).</summary>
    public const string BonusMinions2 = "BonusMinions2";

    /// <summary>int: shamans bought in the menu for the next city start (0 to 5).</summary>
    public const string BonusMinions3 = "BonusMinions3";

    /// <summary>int: completed levels, which is the index of the current task.</summary>
    public const string LevelsClosedCount = "LevelsClosedCount";

    // ---- The saved run ----

    /// <summary>int: 1 while a resumable run exists, else 0.</summary>
    public const string SavePlayerData = "SavePlayerData";

    public const string SavingDangerLevel = "SavingDangerLevel";
    public const string SavingMinionsCount = "SavingMinionsCount";
    public const string SavingBonusMinions1Count = "SavingBonusMinions1Count";
    public const string SavingBonusMinions2Count = "SavingBonusMinions2Count";
    public const string SavingBonusMinions3Count = "SavingBonusMinions3Count";
    public const string SavingCowboysKills = "SavingCowboysKills";

    /// <summary>float: seconds of city play of the saved run.</summary>
    public const string SavingInGameTime = "SavingInGameTime";

    public const string SavingGetBadgesCount = "SavingGetBadgesCount";

    // ---- Starts, answers and choices ----

    /// <summary>int: number of city starts.</summary>
    public const string GameStartCount = "GameStartCount";

    /// <summary>int: 1 once the player has answered the rate window, either way.</summary>
    public const string GameRated = "GameRated";

    /// <summary>int: the second skill tutorial has been seen.</summary>
    public const string TutorialSecond = "TutorialSecond";

    /// <summary>int: 1 after the first main-menu start.</summary>
    public const string FirstPlay = "FirstPlay";

    /// <summary>int: 1 shadows on, 0 off; set to 1 at the first main-menu start.</summary>
    public const string ShadowsEnabled = "ShadowsEnabled";

    /// <summary>float: 0.4 while the hard-core toggle is on, 0.8 while off; stored as 0.8 at a menu start when absent.</summary>
    public const string HardCoreEnabled = "HardCoreEnabled";

    // ---- Tutorials ----

    /// <summary>int: 1 once the shop tutorial has been closed.</summary>
    public const string ShopTutorial = "ShopTutorial";

    /// <summary>int: 1 once the destruction tutorial has ended.</summary>
    public const string DestructionTutorial = "DestructionTutorial";

    /// <summary>int: extra shamans allowed for badges, earned in the skill tutorials.</summary>
    public const string AdditiveThirdBonus = "AdditiveThirdBonus";

    /// <summary>int: copy of the pause menu's shamans granted by the skill tutorials; not read back.</summary>
    public const string BonusAdd3 = "BBBBBBBBBBBBBB_BonusAdd3";

    // ---- Score ----

    /// <summary>int: the player's best score.</summary>
    public const string PersonalScore = "PersonalScore";

    /// <summary>int: set to 1 after the first score report; absent until then.</summary>
    public const string FirstScore = "FirstScore";
}
