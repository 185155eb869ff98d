using System.Globalization;
using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Game.Tutorials;
using Shamble.Platform.Core;
using Shamble.Platform.Particles;

namespace Shamble.Game.Session;

/// <summary>
/// The pause window (this component's own object): freezes game time while it is open, tells
/// listeners through <see cref="OnPause"/>, leads back to the menu and holds the pages of the
/// pause: the plain page of buttons (<see cref="PauseButtonsObj"/>), the zombie shop
/// (<see cref="ShopObj"/>) and any other page the scene adds (settings and the like), of which
/// one shows at a time. The shop page is a part of the pause: opened from the game it ends the
/// pause when it is closed, opened from the pause page it returns there. Orders placed in the
/// shop (<see cref="NewBonusMinions1"/>..3) join the squad when the pause ends. The Esc key
/// reaches it through <see cref="PauseKey"/>, which stays awake while this window is off.
/// </summary>
public sealed partial class PauseMenu : Behaviour
{
    public GameObject? recordButton;

    /// <summary>Set by the shop tutorial when it opens; the next shop opening then pauses the game.</summary>
    public bool tutorialShop;

    // The wallet (`_shop`) is declared here by the shop.

    /// <summary>The badge-multiplier line.</summary>
    public Text? CoinsInfo;

    /// <summary>Raised with true when a pause starts and false when it ends.</summary>
    public event Action<bool>? OnPause;

    /// <summary>A pause is on.</summary>
    public bool pause;

    /// <summary>The shop page.</summary>
    public GameObject? ShopObj;

    /// <summary>The buttons of the plain pause page.</summary>
    public GameObject? PauseButtonsObj;

    public PlayerController? Player;

    /// <summary>Owned and ordered counts of the three bonus kinds, on the shop page.</summary>
    public Text? FirstBonusMultiplier;
    public Text? SecondBonusMultiplier;
    public Text? ThirdBonusMultiplier;

    /// <summary>Badge balance on the shop page.</summary>
    public Text? Badges;

    /// <summary>Orders of the current pause, delivered when it ends.</summary>
    public int NewBonusMinions1;
    public int NewBonusMinions2;
    public int NewBonusMinions3;

    public bool ShamanEnabled;

    /// <summary>The HUD's pause button, hidden while paused.</summary>
    public GameObject? PauseButton;

    public GameManager? gameManager;

    /// <summary>Glow of the shop button: direct children that carry particle emitters.</summary>
    public GameObject? ShopEffect;

    public ShopTutorial? shopTutorial;

    /// <summary>The shop page was opened straight from the game, so closing it ends the pause.</summary>
    public bool enterFromGame;

    /// <summary>Shamans granted by the skill tutorials during this level.</summary>
    public int BonusAdd3;

    /// <summary>Badges at which the shop button glows.</summary>
    public const int ShopGlowBadges = 50;

    /// <summary>The shop page is open.</summary>
    public bool IsShopEnable => ShopObj.Alive() && ShopObj!.ActiveInHierarchy;

    /// <summary>The pages other than the plain one and the shop, opened by <see cref="OpenPage"/>.</summary>
    public readonly List<GameObject> Pages = [];

    /// <summary>The page open instead of the plain pause page, or null.</summary>
    public GameObject? OpenedPage { get; private set; }

    /// <summary>Shows <paramref name="page"/> (one of <see cref="Pages"/>) in place of the plain pause page; pauses first if needed.</summary>
    public void OpenPage(GameObject page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (!pause)
            PauseON();
        for (int i = 0; i < Pages.Count; i++)
            if (Pages[i].Alive())
                Pages[i].SetActive(Pages[i] == page);
        page.SetActive(true);
        if (PauseButtonsObj.Alive())
            PauseButtonsObj!.SetActive(false);
        OpenedPage = page;
    }

    /// <summary>Back from an opened page to the plain pause page; the pause goes on.</summary>
    public void ClosePage()
    {
        if (OpenedPage.Alive())
            OpenedPage!.SetActive(false);
        OpenedPage = null;
        if (PauseButtonsObj.Alive())
            PauseButtonsObj!.SetActive(true);
    }

    /// <summary>
    /// One step back, as Esc does: from the shop (as its close button), from another page to
    /// the plain pause page, from the plain page to the game.
    /// </summary>
    public void Back()
    {
        if (!pause)
            return;
        if (IsShopEnable)
            DisableShop();
        else if (OpenedPage.Alive() && OpenedPage!.ActiveSelf)
            ClosePage();
        else
            PauseOff();
    }

    public void PauseON()
    {
        OnPause?.Invoke(true);
        pause = true;
        World.Clock.TimeScale = 0f;
        GameObject.SetActive(true);
        ShowPlainPage();
        EnableShopEffect();
        NewBonusMinions1 = 0;
        NewBonusMinions2 = 0;
        NewBonusMinions3 = 0;
        if (PauseButton.Alive())
            PauseButton!.SetActive(false);
        SetText(CoinsInfo, GetCoefInfo());
    }

    public void PauseOff()
    {
        OnPause?.Invoke(false);
        pause = false;
        World.Clock.TimeScale = 1f;
        GameObject.SetActive(false);
        if (PauseButton.Alive())
            PauseButton!.SetActive(true);
        if (!Player.Alive())
            return;
        var leader = Player!;
        for (int i = 0; i < NewBonusMinions1; i++)
            leader.StartCoroutine(leader.InstantiateBonusZombie(leader.BonusZomibe, 0f));
        for (int i = 0; i < NewBonusMinions2; i++)
            leader.StartCoroutine(leader.InstantiateBonusZombie(leader.BonusZomibe2, 0f));
        for (int i = 0; i < NewBonusMinions3; i++)
            leader.InstantiateBonusShaman();
        leader.UpdateShamanLine();
    }

    /// <summary>Opens the shop page; <paramref name="type"/> true when it is opened straight from the game.</summary>
    public void EnableShop(bool type)
    {
        enterFromGame = type;
        if (!pause || tutorialShop)
            PauseON();
        SetText(CoinsInfo, "");
        if (PauseButtonsObj.Alive())
            PauseButtonsObj!.SetActive(false);
        if (ShopObj.Alive())
            ShopObj!.SetActive(true);
        if (Player.Alive())
        {
            SetText(FirstBonusMultiplier, Count(Player!.BonusCharacters.Count) + "/10");
            SetText(SecondBonusMultiplier, Count(Player.BonusCharacters2.Count) + "/10");
            SetText(ThirdBonusMultiplier, Count(Player.BonusCharacters3.Count) + "/5");
        }
        SetText(Badges, Count(World.Settings.GetInt(SaveKeys.Badges)));
        if (gameManager.Alive())
            gameManager!.UpdateBadgesCount(0);
        tutorialShop = false;
        World.FindObjectOfType<BuyZombies_Tutorial>()?.OpenShop();
    }

    /// <summary>Closes the shop page: back to the pause page, or to the game when it was opened from there.</summary>
    public void DisableShop()
    {
        if (PauseButtonsObj.Alive())
            PauseButtonsObj!.SetActive(true);
        if (ShopObj.Alive())
            ShopObj!.SetActive(false);
        EnableShopEffect();
        if (enterFromGame)
            PauseOff();
        if (shopTutorial.Alive())
            shopTutorial!.ShopTutorialDeactive(false);
        World.FindObjectOfType<BuyZombies_Tutorial>()?.CloseShop();
        if (World.FindObjectOfType<GoldUp_Tutorial>() is { InProcess: true } goldUp)
            goldUp.OnShopExitClick();
    }

    /// <summary>A pause opens on its plain page.</summary>
    private void ShowPlainPage()
    {
        for (int i = 0; i < Pages.Count; i++)
            if (Pages[i].Alive())
                Pages[i].SetActive(false);
        OpenedPage = null;
        if (ShopObj.Alive())
            ShopObj!.SetActive(false);
        if (PauseButtonsObj.Alive())
            PauseButtonsObj!.SetActive(true);
    }

    /// <summary>The shop button glows while the balance would buy something.</summary>
    private void EnableShopEffect()
    {
        if (!ShopEffect.Alive())
            return;
        bool on = World.Settings.GetInt(SaveKeys.Badges) >= ShopGlowBadges;
        var group = ShopEffect!.Transform;
        for (int i = 0; i < group.ChildCount; i++)
        {
            var emitter = group.GetChild(i).GameObject.GetComponent<ParticleEmitter>();
            if (emitter != null)
                emitter.EmissionEnabled = on;
        }
    }

    public string GetCoefInfo() => GameManager.CoefInfo(Economy.LeaderBord.CoinsСoef);

    public void PauseEnable(bool enable)
    {
    }

    /// <summary>Leaves the city for the menu.</summary>
    public void Exit()
    {
        World.Clock.TimeScale = 1f;
        World.Scenes.LoadScene(World.Scenes.IsRegistered(MenuScene.BuildIndex) ? MenuScene.BuildIndex : World.Scenes.Active.BuildIndex);
    }

    private static string Count(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? label, string value)
    {
        if (label.Alive())
            label!.Value = value;
    }
}
