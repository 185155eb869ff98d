using System.Globalization;
using Shamble.Game.Localisation;
using Shamble.Game.Scenes;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using Shamble.Platform.Storage;

namespace Shamble.Game.Session;

/// <summary>
/// The game's first screen: the player's level, experience and badges, the zombie strength, the
/// starting bonuses sold for badges, the shadows and hard-core switches, and the ways into the
/// city: a new game from the first level, or the saved run (only while one is resumable).
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>How many of each starting bonus can be bought for one city start.</summary>
    public const int FirstBonusLimit = 10;
    public const int SecondBonusLimit = 10;
    public const int ThirdBonusLimit = 5;

    /// <summary>Stored for "HardCoreEnabled" while the hard-core switch is on, and while it is off.</summary>
    public const float HardCoreOn = 0.4f;
    public const float HardCoreOff = 0.8f;

    public Image? ExpBar;
    public Text? CurrentLevel;
    public Text? BadgesCountUI;
    public Text? ZombieInfo;
    public Text? FirstBonusMultiplier;
    public Text? SecondBonusMultiplier;
    public Text? ThirdBonusMultiplier;
    public Toggle? ShadowsSwitch;
    public Toggle? HardCoreSwitch;
    public GameObject? ResumeButton;
    public LevelLoader? loader;

    private ISettingsStore Settings => World.Settings;

    private LocalizationManager? _texts;

    public override void Start()
    {
        UpdateExpInfo();
        UpdateBadgesInfo();
        UpdateZombieInfo();
        _texts = LocalizationManager.instance.Alive() ? LocalizationManager.instance : null;
        if (_texts != null)
            _texts.LanguageChanged += UpdateZombieInfo;
        UpdateBonusInfo();
        if (Settings.GetInt(SaveKeys.FirstPlay) == 0)
        {
            Settings.SetInt(SaveKeys.FirstPlay, 1);
            Settings.SetInt(SaveKeys.ShadowsEnabled, 1);
        }
        bool shadows = Settings.GetInt(SaveKeys.ShadowsEnabled) != 0;
        ShadowsSwitch?.SetIsOnWithoutNotify(shadows);
        World.Rendering.Shadows = shadows ? ShadowQuality.All : ShadowQuality.None;
        if (!Settings.HasKey(SaveKeys.HardCoreEnabled))
            Settings.SetFloat(SaveKeys.HardCoreEnabled, HardCoreOff);
        HardCoreSwitch?.SetIsOnWithoutNotify(false);
        if (ResumeButton.Alive())
            ResumeButton!.SetActive(CanResume(Settings));
    }

    public override void OnDestroy()
    {
        if (_texts != null)
            _texts.LanguageChanged -= UpdateZombieInfo;
    }

    /// <summary>The strength line, in the language the game speaks now.</summary>
    private void UpdateZombieInfo() =>
        SetText(ZombieInfo, LocalizationManager.Text("Zombie_strength") + Number(Settings.GetInt(SaveKeys.PlayerLevel) * 2 + 100));

    /// <summary>A saved run can be resumed.</summary>
    public static bool CanResume(ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.GetInt(SaveKeys.SavePlayerData) == 1;
    }

    /// <summary>Resumes the saved run at the level it reached.</summary>
    public void ResumeGame()
    {
        Settings.SetInt(SaveKeys.SavePlayerData, 1);
        BeginCampaign();
        loader?.LoadLevel(CityScene.BuildIndex);
        GameManager.SetRuleIndex(Settings.GetInt(SaveKeys.LevelsClosedCount));
    }

    /// <summary>A new game from the first level: everything stored so far is cleared, the bought bonuses too.</summary>
    public void StartGame()
    {
        Settings.DeleteAll();
        UpdateExpInfo();
        Settings.SetInt(SaveKeys.SavePlayerData, 0);
        Settings.SetInt(SaveKeys.LevelsClosedCount, 0);
        BeginCampaign();
        GameManager.SetRuleIndex(0);
        loader?.LoadLevel(CityScene.BuildIndex);
    }

    /// <summary>Forgets all progress; the menu stays.</summary>
    public void ResetProgress()
    {
        Settings.DeleteAll();
        UpdateExpInfo();
        UpdateBadgesInfo();
        UpdateBonusInfo();
        if (ResumeButton.Alive())
            ResumeButton!.SetActive(false);
    }

    public void ExitGame() => World.App.Quit();

    public void ShadowsToggle()
    {
        bool on = ShadowsSwitch?.IsOn ?? false;
        World.Rendering.Shadows = on ? ShadowQuality.All : ShadowQuality.None;
        Settings.SetInt(SaveKeys.ShadowsEnabled, on ? 1 : 0);
    }

    public void HardCoreToggle() =>
        Settings.SetFloat(SaveKeys.HardCoreEnabled, HardCoreSwitch?.IsOn == true ? HardCoreOn : HardCoreOff);

    public void BuyFirstBonus(int Price) => BuyBonus(SaveKeys.BonusMinions, FirstBonusLimit, Price, FirstBonusMultiplier);

    public void BuySecondBonus(int Price) => BuyBonus(SaveKeys.BonusMinions2, SecondBonusLimit, Price, SecondBonusMultiplier);

    public void BuyThirdBonus(int Price) => BuyBonus(SaveKeys.BonusMinions3, ThirdBonusLimit, Price, ThirdBonusMultiplier);

    /// <summary>One more starting bonus of a kind for <paramref name="price"/> badges, within its limit; else nothing.</summary>
    private void BuyBonus(string key, int limit, int price, Text? label)
    {
        int owned = Settings.GetInt(key);
        if (owned >= limit)
            return;
        int badges = Settings.GetInt(SaveKeys.Badges);
        if (badges < price)
            return;
        Settings.SetInt(SaveKeys.Badges, badges - price);
        UpdateBadgesInfo();
        Settings.SetInt(key, owned + 1);
        SetText(label, Number(owned + 1) + "/" + Number(limit));
    }

    private void UpdateExpInfo()
    {
        int level = Settings.GetInt(SaveKeys.PlayerLevel);
        if (ExpBar.Alive())
            ExpBar!.FillAmount = (Settings.GetInt(SaveKeys.PlayerExp) - level * (float)GameManager.ExperiencePerLevel) / GameManager.ExperiencePerLevel;
        SetText(CurrentLevel, Number(level));
    }

    private void UpdateBadgesInfo() => SetText(BadgesCountUI, Number(Settings.GetInt(SaveKeys.Badges)));

    private void UpdateBonusInfo()
    {
        SetText(FirstBonusMultiplier, Number(Settings.GetInt(SaveKeys.BonusMinions)) + "/" + Number(FirstBonusLimit));
        SetText(SecondBonusMultiplier, Number(Settings.GetInt(SaveKeys.BonusMinions2)) + "/" + Number(SecondBonusLimit));
        SetText(ThirdBonusMultiplier, Number(Settings.GetInt(SaveKeys.BonusMinions3)) + "/" + Number(ThirdBonusLimit));
    }

    /// <summary>The city is started from the menu: its own stand-in for a new game keeps out.</summary>
    private static void BeginCampaign()
    {
        var session = GameSession.Current;
        session.CampaignStarted = true;
        session.Counters.MenuStarts++;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? label, string value)
    {
        if (label.Alive())
            label!.Value = value;
    }
}
