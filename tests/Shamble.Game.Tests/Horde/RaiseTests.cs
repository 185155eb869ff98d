/*
 * Checks the shamans' raise, from earning it to the minions it brings. City builds a shop fixture
 * with a given number of shamans and wires one button and one glow to both the leader and Rise.
 * Convert then adds minions, which the leader counts in InstantiatedMinions; past twenty the count
 * returns to zero and the button is enabled. RiseZombies spends the raise, puts the count below
 * zero and brings the minions up over the following frames, so tests must let time pass before
 * they count them.
 */
using System.Numerics;
using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Tests.Economy;
using Shamble.Platform.Navigation;
using Shamble.Platform.Particles;

namespace Shamble.Game.Tests.Horde;

[Collection("Game")]
public sealed class RaiseTests
{
    /// <summary>
    /// Without walkable the navigation is never built, which leaves the raise no ground to place
    /// anyone on.
    /// </summary>
    private static ShopFixture City(int shamans, bool walkable = true)
    {
        var city = new ShopFixture();
        if (walkable)
            city.World.Navigation.Build(new NavigationBuildSettings { MinX = -30f, MinZ = -30f, MaxX = 30f, MaxZ = 30f });
        var button = city.Horde.Widget<Button>("ShamanButton");
        // Button and glow start switched off, so a later test that finds them on knows the
        // conversions did it.
        button.Interactable = false;
        var glow = city.Horde.Widget<ParticleEmitter>("ShamanGlow");
        glow.EmissionEnabled = false;
        // Both sides get the same objects: what the leader switches on when the raise is ready is
        // what a press on Rise switches off.
        city.Leader.ShamanBonusButton = button.GameObject;
        city.Leader.ShamanParticlesButton = glow.GameObject;
        city.Rise.AbilityButton = button;
        city.Rise.ShamanParticlesButton = glow.GameObject;
        city.Rise.Radius = 4f;
        city.AddBonus(ShopKind.Shaman, shamans);
        // Called after the shamans are added, so that the line is laid out for all of them.
        city.Leader.UpdateShamanLine();
        return city;
    }

    private static void Convert(ShopFixture city, int count) => city.Horde.AddMinions(count);

    [Fact]
    public void The_raise_is_ready_after_more_than_twenty_conversions_with_a_shaman()
    {
        var city = City(shamans: 1);
        var button = city.Rise.AbilityButton!;

        // Twenty is not yet enough; the 21st conversion enables the raise and at once sets the
        // count back to zero.
        Convert(city, 20);
        Assert.False(button.Interactable);

        Convert(city, 1);
        Assert.True(button.Interactable);
        Assert.True(city.Rise.ShamanParticlesButton!.GetComponent<ParticleEmitter>()!.EmissionEnabled);
        Assert.Equal(0, city.Leader.InstantiatedMinions);
    }

    [Fact]
    public void Without_a_shaman_conversions_never_make_the_raise_ready()
    {
        var city = City(shamans: 0);
        Convert(city, 40);
        Assert.False(city.Rise.AbilityButton!.Interactable);
    }

    [Fact]
    public void One_press_raises_the_count_for_each_shaman_a_tenth_of_a_second_apart_around_the_leader()
    {
        var city = City(shamans: 3);
        Convert(city, 21);
        int before = city.Leader.Minions.Count;
        var leaderAt = city.Leader.Transform.Position;

        city.Rise.RiseZombies(5);
        Assert.False(city.Rise.AbilityButton!.Interactable);
        Assert.False(city.Rise.ShamanParticlesButton!.GetComponent<ParticleEmitter>()!.EmissionEnabled);
        // The count falls by the number passed in, not by the 15 minions that three shamans bring.
        Assert.Equal(-5, city.Leader.InstantiatedMinions);

        // The first minion comes within one frame and the rest 0.1 s apart, so the 15th is due
        // after about 1.4 s and the waits add up to 1.6 s. The middle check allows a range because
        // frames and tenths do not line up exactly.
        city.Horde.Host.Step();
        Assert.Equal(before + 1, city.Leader.Minions.Count);
        city.Horde.Wait(0.5f);
        Assert.InRange(city.Leader.Minions.Count, before + 5, before + 7);
        city.Horde.Wait(1.1f);
        Assert.Equal(before + 15, city.Leader.Minions.Count);

        // New minions are appended to the list, so the entries from the old count onwards are the
        // raised ones. The radius of 4 holds on each axis, with a hundredth for rounding.
        for (int i = before; i < city.Leader.Minions.Count; i++)
        {
            var at = city.Leader.Minions[i].Transform.Position;
            Assert.InRange(at.X - leaderAt.X, -4.01f, 4.01f);
            Assert.InRange(at.Z - leaderAt.Z, -4.01f, 4.01f);
            Assert.Equal(city.Leader.GameObject, city.Leader.Minions[i].Player);
        }
        // The counter goes up once for each press, however many minions come of it.
        Assert.Equal(1, city.Horde.Manager.Counters.Raises);
    }

    [Fact]
    public void After_a_press_the_next_raise_needs_the_spent_count_on_top_of_twenty_conversions()
    {
        var city = City(shamans: 1);
        Convert(city, 21);
        city.Rise.RiseZombies(5);
        city.Horde.Wait(1f);

        // From -5, 25 conversions reach only 20, and the raise needs more than that; one more
        // makes 21.
        Convert(city, 25);
        Assert.False(city.Rise.AbilityButton!.Interactable);
        Convert(city, 1);
        Assert.True(city.Rise.AbilityButton.Interactable);
    }

    [Fact]
    public void Raised_minions_do_not_count_towards_the_next_raise()
    {
        var city = City(shamans: 2);
        Convert(city, 21);
        city.Rise.RiseZombies(5);
        // Two seconds are ample for all ten raised minions, so the count would have moved by now
        // if they were included.
        city.Horde.Wait(2f);
        Assert.Equal(-5, city.Leader.InstantiatedMinions);
    }

    [Fact]
    public void Where_no_walkable_ground_lies_within_reach_nothing_rises()
    {
        var city = City(shamans: 1, walkable: false);
        Convert(city, 21);
        int before = city.Leader.Minions.Count;

        city.Rise.RiseZombies(5);
        city.Horde.Wait(1f);

        Assert.Equal(before, city.Leader.Minions.Count);
    }

    [Fact]
    public void In_a_new_city_the_raise_button_waits_hidden_until_it_is_ready()
    {
        // This test loads the real city scene instead of the fixture, so the session's static
        // state is cleared first. The 300 frames are five seconds of play.
        Shamble.Game.Session.GameSession.Reset();
        var host = new Shamble.Platform.Hosting.HeadlessHost(new Shamble.Platform.Core.WorldOptions { Seed = 1 });
        GameSetup.Register(host.World, new PlayOptions { Autoplay = true });
        host.World.Scenes.LoadSceneNow(Shamble.Game.Scenes.CityScene.BuildIndex);
        host.Step(300);

        var rise = Shamble.Game.City.MainCameraParent.Find<RiseZombie>(host.World)!;
        Assert.False(rise.AbilityButton!.Interactable);
        Assert.False(rise.AbilityButton.GameObject.ActiveSelf);
        Assert.Equal(0, Shamble.Game.City.MainCameraParent.Find<Shamble.Game.Session.GameManager>(host.World)!.Counters.Raises);
    }

    [Fact]
    public void Shamans_walk_their_line_behind_the_leader_a_metre_apart()
    {
        var city = City(shamans: 3);
        foreach (var shaman in city.Leader.BonusCharacters3)
            shaman.rndOffset = Vector3.Zero;
        city.Horde.Wait(0.1f);
        // The random offset is cleared a second time after the first frames, in case they have set
        // it anew; with it left in, the shamans would stand beside the places computed below.
        foreach (var shaman in city.Leader.BonusCharacters3)
            shaman.rndOffset = Vector3.Zero;
        city.Horde.Wait(6f);

        var leader = city.Leader.Transform;
        for (int i = 0; i < 3; i++)
        {
            // Place i lies 2.6 m behind the leader and i - 2 metres to its right, so the first
            // shaman stands 2 m to the left and the third straight behind.
            var expected = leader.Position - leader.Right * 2f + leader.Right * i - leader.Forward * 2.6f;
            var at = city.Leader.BonusCharacters3[i].Transform.Position;
            Assert.True(Vector3.Distance(expected, at) < 0.2f, $"shaman {i} at {at}, its place {expected}");
        }
    }
}
