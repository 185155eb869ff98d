/*
 * Builds a world in which shop purchases and bonus minions can be tested. The constructor sets
 * balances and templates while HordeFixture is being created, then adds the wallet and a pause
 * menu wired to it, and steps one frame. Tests can then spawn bonus minions directly with AddBonus
 * or go through the pause menu with Buy, and read the stored balance from Badges.
 */
using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Game.Tests.Horde;
using Shamble.Platform.Core;
using Shamble.Platform.Storage;

namespace Shamble.Game.Tests.Economy;

/// <summary>
/// A leader with the three bought kinds' templates, the wallet and the pause menu with its shop
/// page and labels, the raise helper on the main camera's parent, and a given badge and dollar balance.
/// </summary>
internal sealed class ShopFixture
{
    public ShopFixture(int badges = 0, int dollars = 0, ISettingsStore? settings = null)
    {
        // This callback runs inside the HordeFixture constructor, once the leader and camera rig
        // exist, so the balances are stored before the wallet is created.
        Horde = new HordeFixture(world =>
        {
            // A store passed in replaces the world's own before anything is written to it.
            if (settings != null)
                world.Settings = settings;
            // Badges are written even when 0 and so overwrite the count in a given store. Dollars
            // are written only when not 0, so a given store keeps its own dollar balance by
            // default.
            world.Settings.SetInt("Badges", badges);
            if (dollars != 0)
                world.Settings.SetInt(Shop.DollarsKey, dollars);
            var leader = PlayerController.Instance!;
            leader.BonusZomibe = BonusTemplate("Soldier");
            leader.BonusZomibe2 = BonusTemplate("Armoured");
            leader.BonusZomibe3 = new Template("Shaman", root =>
            {
                root.Tag = "Minions";
                root.AddComponent<ZombieShaman>().MoveSpeed = 5f;
            });
            Rise = world.Find("CameraRig")!.AddComponent<RiseZombie>();
            Rise.Player = leader.GameObject;
            // Unlike the templates from BonusTemplate, raised zombies do not have BonusZombie set.
            Rise.ZombieTr = new Template("Raised", root =>
            {
                root.Tag = "Minions";
                root.AddComponent<ZombieAI>();
            });
        });

        Wallet = new GameObject(World, "Wallet").AddComponent<Shop>();
        Pause = new GameObject(World, "PauseMenu").AddComponent<PauseMenu>();
        Pause.Player = Leader;
        Pause.gameManager = Horde.Manager;
        Pause._shop = Wallet;
        // Both windows start closed, as the game is not paused when a test begins.
        Pause.PauseButtonsObj = Inactive("PauseWindow");
        Pause.ShopObj = Inactive("ShopWindow");
        Pause.Badges = Horde.Widget<Text>("ShopBadges");
        Pause.FirstBonusMultiplier = Horde.Widget<Text>("FirstCount");
        Pause.SecondBonusMultiplier = Horde.Widget<Text>("SecondCount");
        Pause.ThirdBonusMultiplier = Horde.Widget<Text>("ThirdCount");
        Leader.Pause = Pause;
        Horde.Host.Step();
    }

    public HordeFixture Horde { get; }

    public World World => Horde.World;

    public PlayerController Leader => Horde.Leader;

    public Shop Wallet { get; }

    public PauseMenu Pause { get; }

    /// <summary>
    /// Assigned in the callback and not in the constructor's own body, hence the private setter and
    /// the null! start value.
    /// </summary>
    public RiseZombie Rise { get; private set; } = null!;

    public int Badges => World.Settings.GetInt("Badges");

    /// <summary>
    /// Bypasses the shop, so no badges are spent. A count of 0 adds nothing, and any kind other
    /// than the first two gives a shaman.
    /// </summary>
    public void AddBonus(ShopKind kind, int count)
    {
        for (int i = 0; i < count; i++)
        {
            switch (kind)
            {
                case ShopKind.FirstBonus:
                    Leader.StartCoroutine(Leader.InstantiateBonusZombie(Leader.BonusZomibe, 0f));
                    break;
                case ShopKind.SecondBonus:
                    Leader.StartCoroutine(Leader.InstantiateBonusZombie(Leader.BonusZomibe2, 0f));
                    break;
                default:
                    Leader.InstantiateBonusShaman();
                    break;
            }
        }
    }

    /// <summary>
    /// Takes the same path as the shop page, with the price handed over by the caller.
    /// </summary>
    public void Buy(ShopKind kind, int price)
    {
        switch (kind)
        {
            case ShopKind.FirstBonus:
                Pause.BuyFirstBonus(price);
                break;
            case ShopKind.SecondBonus:
                Pause.BuySecondtBonus(price);
                break;
            default:
                Pause.BuyThirdBonus(price);
                break;
        }
    }

    private GameObject Inactive(string name)
    {
        var window = new GameObject(World, name);
        window.SetActive(false);
        return window;
    }

    private static Template BonusTemplate(string name) => new(name, root =>
    {
        root.Tag = "Minions";
        root.AddComponent<ZombieAI>().BonusZombie = true;
    });
}
