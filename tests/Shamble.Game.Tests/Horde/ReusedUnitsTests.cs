/*
 * Takes minions and townspeople through two lives of the same object and checks that nothing of
 * the first shows in the second. A test uses a unit up, waits out the rest time of its template,
 * asks for another and asserts with Assert.Same that the old object came back; without that check
 * a newly built unit would pass unnoticed. StateOf, Burn and Thrown turn what they observe into a
 * string, so that one comparison covers a whole life. Minions live in a HordeFixture, townspeople
 * in a TownFixture.
 */
using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Game.Templates;
using Shamble.Game.Tests.Townsfolk;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Particles;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.Horde;

/// <summary>Minions and townspeople used again come back as new ones would be built.</summary>
[Collection("Game")]
public sealed class ReusedUnitsTests
{
    /// <summary>What a player or a rule could tell apart in a squad zombie, leaving out what is drawn at random each life.</summary>
    private static string StateOf(ZombieAI zombie)
    {
        var root = zombie.GameObject;
        var skin = zombie.Skin!;
        // Includes the clip's time and the chase volume's position, so two zombies compare equal
        // just when they are the same age and were raised at the same spot.
        var lines = new List<string>
        {
            $"tag {root.Tag} dead {zombie.Dead} chase {zombie.Chase} enemy {zombie.SelectedEnemy?.Name} frozen {zombie.freezeMovement}",
            $"damage {zombie.Damage} speed {zombie.MoveSpeed} attack {zombie._attackSpeed} building {zombie.TargetBuilding?.Name} focus {zombie.FocusBuilding}",
            $"body {root.GetComponent<CapsuleCollider>()!.IsActiveAndEnabled} chase volume {zombie.ChaseVolume!.IsActiveAndEnabled} at {zombie.ChaseVolume.Transform.Position}",
            $"checker {zombie.BuildChecker!.ActiveSelf} fire {zombie.OnFire!.ActiveSelf} clip {zombie.Anim!.CurrentClip?.Name} {zombie.Anim.CurrentClip?.Time}",
            $"run speed {zombie.Anim["Run"].Speed} visible {skin.Visible}",
        };
        // The flames object is off while the zombie is not burning, so inactive emitters must be
        // searched too; particles left from an earlier fire would show here.
        foreach (var emitter in zombie.OnFire.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            lines.Add($"emitter {emitter.EmissionEnabled} {emitter.ParticleCount}");
        // Clothes are left out because their material is drawn anew for each life; the test checks
        // the shirt separately.
        foreach (var part in skin.Parts)
            if (!skin.Clothes.Contains(part))
                lines.Add($"{part.GameObject.Name} {part.Material.Name} {part.Material.Color} {part.Enabled}");
        return string.Join("\n", lines);
    }

    [Fact]
    public void A_minion_that_burnt_to_death_stands_up_again_as_a_clean_new_minion()
    {
        var templates = new HordeTemplates();
        var city = new HordeFixture();
        city.Leader.ZombieTransform = templates.Minion;
        var burnt = city.AddMinions(1)[0];
        city.Wait(0.1f);
        // A second minion, raised while the first is still in use, serves as the yardstick. Its
        // state is read 0.1 s after it rises, and the reused one is read at the same age.
        var fresh = city.AddMinions(1)[0];
        city.Wait(0.1f);
        string freshState = StateOf(fresh);
        // The reference is bound to this one life. It must go dead with the minion and stay dead
        // when the same object lives again, although a plain reference to the object would then
        // look alive.
        LifeRef lastLife = burnt.GameObject;

        city.Wait(2f);
        burnt.OnFireDeath();
        city.Wait(5f); // burns, falls, lies, sinks
        Assert.False(burnt.Alive());
        Assert.False(lastLife.Alive());
        Assert.DoesNotContain(burnt, city.Leader.Minions);

        // The object is handed out again after it has rested this long.
        city.Wait(HordeTemplates.MinionRest);
        var again = city.AddMinions(1)[0];
        Assert.Same(burnt, again);
        Assert.False(lastLife.Alive());
        Assert.Contains(again, city.Leader.Minions);
        Assert.Same(city.Leader.GameObject, again.Player);
        city.Wait(0.1f);

        // Same tuning, same rise, no charred skin, no flames; its shirt is one of the minions' shirts.
        Assert.Equal(freshState, StateOf(again));
        Assert.Contains(again.Skin!.Material, again.rndMaterial);

        // And it goes on like a new one: it rises and follows.
        city.Wait(2f);
        Assert.False(again.freezeMovement);
        Assert.True(again.GetComponent<CapsuleCollider>()!.IsActiveAndEnabled);
    }

    /// <summary>How one burning death went: run about, charred, a burnt pool left, gone, its panic headings over.</summary>
    private static string Burn(HordeFixture city, ZombieAI zombie)
    {
        // Counts the mesh parts lying under a pool object. Burn uses the difference before and
        // after, so pools already on the ground do not matter as long as they stay there.
        static int Pools(World world) => world.FindObjectsOfType<MeshRenderer>().Count(r => r.Transform.Parent?.GameObject.Name == "SlowBloodSplash");
        var start = zombie.Transform.Position;
        int pools = Pools(city.World);
        zombie.OnFireDeath();
        // Read before any step: death, leaving the squad and catching fire all happen within the
        // OnFireDeath call.
        bool deadAtOnce = zombie.Dead && !city.Leader.Minions.Contains(zombie) && zombie.OnFire!.ActiveSelf;
        bool panicking = zombie.IsInvoking();
        city.Wait(0.9f);
        float ran = Vector3.Distance(start, zombie.Transform.Position);
        // After 0.9 s no part may be charred yet; one part already in the burnt material makes
        // this false.
        bool stillRunning = zombie.Alive() && zombie.Skin!.Parts.All(p => p.Material != zombie.FireDeathMat);
        Assert.True(city.Host.StepUntil(() => !zombie.Alive(), 300));
        bool charred = zombie.Skin!.Parts.Where(p => !zombie.Skin.Clothes.Contains(p)).All(p => p.Material == zombie.FireDeathMat);
        // The distance is reduced to whether it exceeds 0.5, so two lives can match without
        // running exactly the same way.
        return $"dead {deadAtOnce} panicking {panicking} ran {ran > 0.5f} still running {stillRunning} charred {charred} "
            + $"pool parts left {Pools(city.World) - pools} panic over {!zombie.IsInvoking()}";
    }

    [Fact]
    public void A_minion_burns_in_its_second_life_as_in_its_first()
    {
        var templates = new HordeTemplates();
        var city = new HordeFixture();
        city.Leader.ZombieTransform = templates.Minion;
        var zombie = city.AddMinions(1)[0];
        city.Wait(2f); // risen
        string first = Burn(city, zombie);
        // The first life is pinned to a literal, so the comparison below cannot pass by both lives
        // failing alike.
        Assert.Equal("dead True panicking True ran True still running True charred True pool parts left 2 panic over True", first);

        // If the old pool vanished during the second burning, it would lower that count and the
        // result would differ from the first life's 2.
        city.Wait(8f); // the first life's pool has gone
        var again = city.AddMinions(1)[0];
        Assert.Same(zombie, again);
        city.Wait(2f);
        Assert.Equal(first, Burn(city, again));
    }

    [Fact]
    public void A_townsperson_who_was_converted_walks_in_again_in_a_look_of_the_wardrobe_with_its_torch()
    {
        var town = new TownFixture();
        var templates = town.Templates;
        var first = town.World.Instantiate(templates.Townsperson, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        var civil = first.GetComponent<Civil>()!;
        // Given to the first life on purpose, so that finding HasTorch false later proves it was
        // reset.
        civil.HasTorch = true;
        town.Host.Step();
        var skin = civil.SkinRoot!;
        Assert.True(skin.ActiveSelf);
        LifeRef lastLife = first;

        civil.GetDamage(10, infection: true);
        // The converted person is gone as soon as GetDamage returns, with no step between.
        Assert.False(first.Alive());
        Assert.False(lastLife.Alive());
        town.Host.RunFor(TownsfolkTemplates.TownspersonRest + 0.1f);

        var again = town.World.Instantiate(templates.Townsperson, new Vector3(-3f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.False(lastLife.Alive());
        town.Host.Step();

        var renewed = again.GetComponent<Civil>()!;
        Assert.False(renewed.Dead);
        Assert.False(renewed.HasTorch);
        Assert.Equal(12f, renewed.MovementSpeed);
        // One look worn, the one it chose; any other it has is put away.
        var worn = renewed.SkinRoot!;
        Assert.True(worn.ActiveSelf);
        Assert.Equal("Skin" + renewed.rndChar, worn.Name);
        // Goes through the direct children, active or not, so a look left over from the first life
        // and still switched on would be counted.
        var skins = Enumerable.Range(0, again.Transform.ChildCount).Select(i => again.Transform.GetChild(i).GameObject)
            .Where(o => o.Name.StartsWith("Skin", StringComparison.Ordinal)).ToList();
        Assert.Single(skins, s => s.ActiveSelf);
        // The animation must belong to the look worn now, which can differ from the one worn in
        // the first life.
        Assert.Same(renewed.Anim, worn.GetComponent<AnimationPlayer>());
        Assert.False(worn.GetComponent<CharacterRig>()!.AlwaysPosed);
        // Its torch is back at its side and put out, since it carries none this time.
        Assert.Same(again.Transform, renewed.Torchlight!.Transform.Parent);
        Assert.False(renewed.Torchlight.ActiveSelf);
        Assert.Contains(worn.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Material, renewed.Materials);
    }

    [Fact]
    public void A_torch_thrown_and_burnt_out_is_carried_again_by_the_next_townsperson_who_walks_in_without_one()
    {
        var town = new TownFixture();
        var templates = town.Templates;
        var person = town.World.Instantiate(templates.Townsperson, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        var civil = person.GetComponent<Civil>()!;
        civil.HasTorch = true;
        town.Host.Step();
        var torch = civil.Torchlight!;
        // Where a throw lands and sinks, and whether it left a fire there.
        string Thrown()
        {
            // Fires are counted as a difference, so one still burning from elsewhere is not taken
            // for this throw's.
            int fires = town.World.FindObjectsOfType<TorchlightExplosion>().Count;
            torch.GetComponent<Torchlight>()!.ThrowTorch(new Vector3(8f, 0f, 0f));
            town.Host.RunFor(1.5f);
            int burning = town.World.FindObjectsOfType<TorchlightExplosion>().Count - fires;
            town.Host.RunFor(2.5f); // held, flown, burning, sunk
            var at = torch.Transform.Position;
            // The landing point is compared on the ground plane, within 0.25. A torch put away is
            // inactive and has no parent, so the next life has to attach it again.
            return $"fire {burning} landed at the target {Vector2.Distance(new(at.X, at.Z), new(8f, 0f)) < 0.25f} put away {!torch.ActiveSelf} {torch.Transform.Parent == null}";
        }
        string first = Thrown();
        Assert.Equal("fire 1 landed at the target True put away True True", first);

        civil.GetDamage(10, infection: true);
        town.Host.RunFor(TownsfolkTemplates.TownspersonRest + 0.1f);
        var again = town.World.Instantiate(templates.Townsperson, Vector3.Zero, Quaternion.Identity);
        Assert.Same(person, again);
        var renewed = again.GetComponent<Civil>()!;
        // The torch had been left without a parent, yet the same one returns to the carrier's
        // side, at its carrying offset and with its graphics unturned, whatever the flight did to
        // them.
        Assert.Same(torch, renewed.Torchlight);
        Assert.Same(again.Transform, torch.Transform.Parent);
        Assert.Equal(new Vector3(0.35f, 1f, 0.2f), torch.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, torch.GetComponent<Torchlight>()!.Graphics!.Transform.LocalRotation);

        // Thrown again, it flies, burns and is put away as the first time.
        town.Host.RunFor(5f); // the first fire is out
        // This townsperson was given no torch, so its torch is switched on by hand before the
        // throw.
        torch.SetActive(true);
        Assert.Equal(first, Thrown());
    }
}
