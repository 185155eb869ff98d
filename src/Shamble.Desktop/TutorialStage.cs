using Shamble.Game.Session;
using Shamble.Game.Tutorials;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Desktop;

/// <summary>
/// For screenshots: puts the city's tutorials into a named state <see cref="FramesBeforeEnd"/>
/// frames (a shop page <see cref="ShopFramesBeforeEnd"/>) before a run of a known length ends, so a picture of a dialog that a run reaches late or
/// never (the shop hint, the later skill lessons and their bars) needs no long play. The lessons'
/// own steps do the work, in the order the game would take them.
/// </summary>
public static class TutorialStage
{
    /// <summary>Frames before the end at which a dialog's state is set: the picture comes before the autoplay player has read it.</summary>
    public const int FramesBeforeEnd = 20;

    /// <summary>Frames before the end at which a shop page is opened: its pause's advert is skipped by then.</summary>
    public const int ShopFramesBeforeEnd = 420;

    /// <summary>The states by name.</summary>
    public static readonly IReadOnlyDictionary<string, Action<World>> Stages = new Dictionary<string, Action<World>>(StringComparer.Ordinal)
    {
        ["shop-hint"] = world => world.FindObjectOfType<ShopTutorial>()?.ShopTutorialActive(),
        ["zombies-start"] = world => world.FindObjectOfType<BuyZombies_Tutorial>()?.Begin(),
        // The shop's pause brings an advert first (the autoplay player skips it): see ShopFramesBeforeEnd.
        ["zombies-shop"] = world =>
        {
            if (world.FindObjectOfType<BuyZombies_Tutorial>() is not { } zombies)
                return;
            zombies.Begin();
            zombies.CloseDialog();
            world.FindObjectOfType<PauseMenu>(includeInactive: true)?.EnableShop(true);
        },
        ["zombies-reward"] = world =>
        {
            if (world.FindObjectOfType<BuyZombies_Tutorial>() is not { } zombies)
                return;
            zombies.Begin();
            zombies.CloseDialog();
            zombies.CloseShop();
        },
        ["badges-start"] = world => Badges(world, _ => { }),
        ["badges-bar"] = world => Badges(world, badges => badges.CloseDialog()),
        // With the badges in the profile the lesson's shop dialog comes at once; its button opens the shop.
        ["badges-shop"] = world => Badges(world, badges => badges.ObShopClick()),
        ["badges-reward"] = world => Badges(world, badges =>
        {
            badges.CloseDialog();
            badges.OnBuyShaman();
            badges.OnShopExitClick();
        }),
        ["squad-start"] = world => Squad(world, _ => { }),
        ["squad-bar"] = world => Squad(world, squad => squad.CloseDialog()),
        // Three shamans bought in the shop (the profile needs the badges) move the lesson to the gunners.
        ["squad-gunners"] = world => Squad(world, squad =>
        {
            squad.CloseDialog();
            if (world.FindObjectOfType<PauseMenu>(includeInactive: true) is not { } pause)
                return;
            pause.EnableShop(true);
            for (int i = 0; i < GrowSquad_Tutorial.ShamansWanted; i++)
                pause.BuyThirdBonus(Game.Scenes.CityScene.ShamanPrice);
            pause.DisableShop();
        }),
        // As after the gunners' dialog: the shamans are gathered, two gunners down.
        ["squad-gunners-bar"] = world => Squad(world, squad =>
        {
            squad.CloseDialog();
            squad.m_firstPart = false;
            squad.PrepareSecondPart();
            squad.OnKillSMG();
            squad.OnKillSMG();
        }),
        ["squad-reward"] = world => Squad(world, squad =>
        {
            squad.CloseDialog();
            for (int i = 0; i < GrowSquad_Tutorial.GunnersWanted; i++)
                squad.OnKillSMG();
        }),
        ["hunt-start"] = world => Hunt(world, 0, close: false),
        ["hunt-bar"] = world => Hunt(world, 3, close: true),
        ["hunt-reward"] = world => Hunt(world, DemomanHunt_Tutorial.KillsWanted, close: true),
    };

    /// <summary>Sets the state called <paramref name="name"/> near the end of the run <paramref name="loop"/> will make.</summary>
    public static void Attach(FrameLoop loop, World world, string? name)
    {
        if (name == null || loop.FrameLimit is not long end)
            return;
        long at = Math.Max(1, end - (name.EndsWith("-shop", StringComparison.Ordinal) ? ShopFramesBeforeEnd : FramesBeforeEnd));
        loop.FrameEnded += frame =>
        {
            if (frame == at)
                Stages[name](world);
        };
    }

    private static void Badges(World world, Action<GoldUp_Tutorial> then)
    {
        if (world.FindObjectOfType<GoldUp_Tutorial>() is not { } badges)
            return;
        badges.Begin();
        then(badges);
    }

    private static void Squad(World world, Action<GrowSquad_Tutorial> then)
    {
        if (world.FindObjectOfType<GrowSquad_Tutorial>() is not { } squad)
            return;
        squad.Begin();
        then(squad);
    }

    private static void Hunt(World world, int kills, bool close)
    {
        if (world.FindObjectOfType<DemomanHunt_Tutorial>() is not { } hunt)
            return;
        hunt.Begin();
        if (close)
            hunt.CloseDialog();
        for (int i = 0; i < kills; i++)
            hunt.OnKill();
    }
}
