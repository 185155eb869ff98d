using System.Globalization;
using Shamble.Game.Economy;
using Shamble.Game.Localisation;
using Shamble.Platform.Particles;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

// Experience and player level, the city's danger level, and badges.
public sealed partial class GameManager
{
    /// <summary>Experience points one player level is wide.</summary>
    public const int ExperiencePerLevel = 2000;

    /// <summary>Adds half of <paramref name="BonusExp"/> to the player's experience; at most one level per call.</summary>
    public void UpdatePlayerLevel(int BonusExp)
    {
        float x = Settings.GetInt(SaveKeys.PlayerExp) + 0.5f * BonusExp;
        int level = Settings.GetInt(SaveKeys.PlayerLevel);
        if (x >= (level + 1) * ExperiencePerLevel)
        {
            level++;
            Settings.SetInt(SaveKeys.PlayerLevel, level);
            SetText(CurrentLevel, level.ToString(CultureInfo.InvariantCulture));
        }
        if (ExpBar.Alive())
            ExpBar!.FillAmount = (x - level * ExperiencePerLevel) / ExperiencePerLevel;
        Settings.SetInt(SaveKeys.PlayerExp, (int)x);
    }

    /// <summary>Adds danger experience; at most one danger level per call, and the defender limit follows.</summary>
    public void UpdateDangerLevel(float exp)
    {
        CurrentExperience += (int)(exp * 0.95f * expError);
        if (CurrentExperience >= LevelExperience)
        {
            CurrentExperience -= LevelExperience;
            LevelExperience += 100;
            DangerLevel++;
        }
        CowboysLimit = CowboysLimitFor(DangerLevel);
    }

    /// <summary>How many armed defenders may be out at once at a danger level.</summary>
    public static int CowboysLimitFor(int dangerLevel) => dangerLevel switch
    {
        0 => 0,
        > 9 => 4,
        _ => dangerLevel / 3 + 1,
    };

    /// <summary>Pays badges for a kill, times the leaderboard multiplier; with 0 it only refreshes the read-outs.</summary>
    public void UpdateBadgesCount(int BonusBadge)
    {
        BonusBadge *= LeaderBord.CoinsСoef;
        if (BonusBadge > 0)
        {
            BadgesGet += BonusBadge;
            CowboysKills++;
        }
        StoreBadges(BonusBadge);
    }

    /// <summary>Pays badges without the multiplier and without counting a kill.</summary>
    public void AddBadges(int BonusBadge)
    {
        if (BonusBadge > 0)
            BadgesGet += BonusBadge;
        StoreBadges(BonusBadge);
    }

    /// <summary>The line that tells the player about the badge multiplier.</summary>
    public string GetCoefInfo() => CoefInfo(LeaderBord.CoinsСoef);

    public static string CoefInfo(int coinsCoef) => coinsCoef switch
    {
        4 => LocalizationManager.Text("Coef_Top10"),
        3 => LocalizationManager.Text("Coef_Top20"),
        2 => LocalizationManager.Text("Coef_Top30"),
        _ => "",
    };

    private void StoreBadges(int bonus)
    {
        int balance = Settings.GetInt(SaveKeys.Badges) + bonus;
        Settings.SetInt(SaveKeys.Badges, balance);
        onChangeBadgesCount?.Invoke(balance);
        SetText(BadgesCountUI, balance.ToString(CultureInfo.InvariantCulture));
        UpdatePauseButtonGlow();
    }

    /// <summary>The pause button glows while the balance is 10 badges or more.</summary>
    private void UpdatePauseButtonGlow()
    {
        if (!PauseButtonGlowEffect.Alive())
            return;
        var glow = PauseButtonGlowEffect!.Transform;
        if (Settings.GetInt(SaveKeys.Badges) < 10)
        {
            for (int i = 0; i < glow.ChildCount; i++)
                SetEmission(glow.GetChild(i).GameObject.GetComponent<ParticleEmitter>(), false);
            return;
        }
        if (glow.ChildCount == 0)
            return;
        var first = glow.GetChild(0).GameObject.GetComponent<ParticleEmitter>();
        if (first != null && first.EmissionEnabled)
            return;
        for (int i = 0; i < glow.ChildCount; i++)
            SetEmission(glow.GetChild(i).GameObject.GetComponent<ParticleEmitter>(), true);
    }

    private static void SetEmission(ParticleEmitter? emitter, bool on)
    {
        if (emitter != null)
            emitter.EmissionEnabled = on;
    }
}
