using Shamble.Platform.Storage;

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

    /// <summary>int: 1 once the first task dialog has said how the horde loses and gains health.</summary>
    public const string HintDecay = "HintDecay";

    /// <summary>int: 1 once the danger number over a defender has been explained.</summary>
    public const string HintDanger = "HintDanger";

    /// <summary>int: 1 once the lit infection button has been explained.</summary>
    public const string HintInfection = "HintInfection";

    /// <summary>int: extra shamans allowed for badges, earned in the skill tutorials.</summary>
    public const string AdditiveThirdBonus = "AdditiveThirdBonus";

    /// <summary>int: copy of the pause menu's shamans granted by the skill tutorials; not read back.</summary>
    public const string BonusAdd3 = "BBBBBBBBBBBBBB_BonusAdd3";

    // ---- The settings page ----

    /// <summary>float 0..1: the volume of everything; absent reads 1.</summary>
    public const string MasterVolume = "MasterVolume";

    /// <summary>float 0..1: the volume of the fight and the buttons; absent reads 1.</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>float 0..1: the volume of the city's background; absent reads 1.</summary>
    public const string AmbienceVolume = "AmbienceVolume";

    /// <summary>int: 1 fullscreen, 0 in a window.</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>int: the language of the texts: 0 the system's, 1 English, 2 Russian.</summary>
    public const string Language = "Language";

    // ---- Score ----

    /// <summary>int: the player's best score.</summary>
    public const string PersonalScore = "PersonalScore";

    /// <summary>int: set to 1 after the first score report; absent until then.</summary>
    public const string FirstScore = "FirstScore";

    // ---- What each stored number can mean ----

    /// <summary>Highest player level a stored value may give (about a thousand hours of play).</summary>
    public const int MaxPlayerLevel = 1000;

    /// <summary>Most squad members of one kind a saved run may restore.</summary>
    public const int MaxSavedMinions = 1000;

    public const int MaxSavedBonus = 100;

    /// <summary>Highest danger level, task index and the like a stored value may give.</summary>
    public const int MaxCount = 100_000;

    /// <summary>
    /// Reads of every stored number within what it can mean, so a damaged or edited store can never
    /// hang or crash a start (100000 bonus zombies, a negative balance, a level that overflows).
    /// </summary>
    public static void LimitRanges(ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        foreach (var key in (string[])[Badges, Dollars, PersonalScore, GameStartCount, SavingCowboysKills, SavingGetBadgesCount])
            settings.SetRange(key, 0, int.MaxValue);
        foreach (var key in (string[])[SavePlayerData, GameRated, TutorialSecond, FirstPlay, ShadowsEnabled, ShopTutorial, DestructionTutorial, FirstScore, HintDecay, HintDanger, HintInfection])
            settings.SetRange(key, 0, 1);
        settings.SetRange(PlayerLevel, 0, MaxPlayerLevel);
        settings.SetRange(PlayerExp, 0, (MaxPlayerLevel + 1) * GameManager.ExperiencePerLevel);
        settings.SetRange(BonusMinions, 0, 10);
        settings.SetRange(BonusMinions2, 0, 10);
        settings.SetRange(BonusMinions3, 0, 5);
        settings.SetRange(AdditiveThirdBonus, 0, MaxSavedBonus);
        settings.SetRange(LevelsClosedCount, 0, MaxCount);
        settings.SetRange(SavingDangerLevel, 0, MaxCount);
        settings.SetRange(SavingMinionsCount, 0, MaxSavedMinions);
        settings.SetRange(SavingBonusMinions1Count, 0, MaxSavedBonus);
        settings.SetRange(SavingBonusMinions2Count, 0, MaxSavedBonus);
        settings.SetRange(SavingBonusMinions3Count, 0, MaxSavedBonus);
        settings.SetRange(SavingInGameTime, 0, 1e9);
        settings.SetRange(HardCoreEnabled, 0, 1);
    }
}
