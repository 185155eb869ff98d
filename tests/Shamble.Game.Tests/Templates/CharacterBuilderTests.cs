/*
 * Checks the bodies that CharacterBuilder makes from a CharacterLook: their named parts, rig
 * joints, size, shared materials, and redressing in place. Built puts a look on a new root, and
 * the tests then read the result through PartNames, the CharacterRig component or the text dump
 * from Stand. Worlds come from CharacterWorlds.Host, except in the redress test, which makes a
 * plain World and calls CharacterPoses.Use on it before building.
 */
using Shamble.Game.Templates;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.Templates;

public sealed class CharacterBuilderTests
{
    private static GameObject Built(World world, CharacterLook look)
    {
        var root = new GameObject(world, "Unit");
        CharacterBuilder.Build(root, look);
        return root;
    }

    /// <summary>
    /// Takes names from objects that carry a MeshRenderer, so an empty joint is not listed. Being a
    /// set, it tells whether a part exists but not how often.
    /// </summary>
    private static HashSet<string> PartNames(GameObject root)
    {
        var names = new HashSet<string>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
            names.Add(renderer.Name);
        return names;
    }

    /// <summary>
    /// Each row pairs a look with a part that a plain townsperson must lack, since the test checks
    /// both sides.
    /// </summary>
    public static TheoryData<string, string> Signatures => new()
    {
        { "Cowboy", "HatBrim" },
        { "Cowboy", "ShotgunBarrel" },
        { "Builder", "HardHat" },
        { "Builder", "HammerHead" },
        { "SoldierZombie", "Helmet" },
        { "ArmouredZombie", "ChestPlate" },
        { "Shaman", "Feather" },
        { "Shaman", "Staff" },
        { "MachineGunner", "MinigunBarrel" },
        { "Demolisher", "Dynamite" },
        { "Torchbearer", "TorchFlame" },
        { "Zombie", "Tear" },
    };

    [Theory]
    [MemberData(nameof(Signatures))]
    public void Each_kind_of_character_has_its_telling_parts(string kind, string part)
    {
        // The "Zombie" row is served by the default arm, so a new kind in Signatures needs its own
        // arm here or it is built as a zombie.
        var look = kind switch
        {
            "Cowboy" => CharacterLook.Cowboy(),
            "Builder" => CharacterLook.Builder(),
            "SoldierZombie" => CharacterLook.SoldierZombie(),
            "ArmouredZombie" => CharacterLook.ArmouredZombie(),
            "Shaman" => CharacterLook.Shaman(),
            "MachineGunner" => CharacterLook.MachineGunner(),
            "Demolisher" => CharacterLook.Demolisher(),
            "Torchbearer" => CharacterLook.Torchbearer(),
            _ => CharacterLook.Zombie(),
        };
        var world = CharacterWorlds.Host().World;
        Assert.Contains(part, PartNames(Built(world, look)));
        Assert.DoesNotContain(part, PartNames(Built(world, CharacterLook.Townsperson(1))));
    }

    [Fact]
    public void Every_character_has_the_rig_parts_and_a_torchlight_point_at_the_right_hand()
    {
        var world = CharacterWorlds.Host().World;
        var root = Built(world, CharacterLook.Townsperson(2));
        var rig = root.GetComponent<CharacterRig>()!;
        Assert.NotNull(rig.Body);
        Assert.NotNull(rig.Head);
        Assert.NotNull(rig.LeftLeg);
        // Looked up below the right arm, so the point has to hang from that joint and follow it,
        // not merely exist somewhere in the body.
        var hand = rig.RightArm!.Find(CharacterBuilder.TorchlightPointName);
        Assert.NotNull(hand);
        Assert.InRange(hand!.Position.Y, 0.6f, 1.2f); // hanging at the side
    }

    [Fact]
    public void Leader_is_larger_than_a_zombie_and_its_eyes_glow()
    {
        var world = CharacterWorlds.Host().World;
        var leader = Built(world, CharacterLook.Leader()).GetComponent<CharacterRig>()!;
        var zombie = Built(world, CharacterLook.Zombie()).GetComponent<CharacterRig>()!;
        // Neither root is moved after creation, so the difference in head height comes from the
        // build alone.
        Assert.True(leader.Head!.Position.Y > zombie.Head!.Position.Y + 0.3f);
        var eye = leader.Head.Find("LeftEye")!.GameObject.GetComponent<MeshRenderer>()!;
        // Black emission stands for no glow; the zombie's eye below is the control.
        Assert.NotEqual(Color.Black, eye.Material.Emission);
        var plainEye = zombie.Head.Find("LeftEye")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Black, plainEye.Material.Emission);
    }

    [Fact]
    public void Characters_share_materials_by_colour()
    {
        var world = CharacterWorlds.Host().World;
        var a = Built(world, CharacterLook.Zombie(0)).GetComponentsInChildren<MeshRenderer>();
        var b = Built(world, CharacterLook.Zombie(0)).GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(a.Count, b.Count);
        // Compares references, not colours, and pairs renderers by index. It therefore relies on
        // two builds of one look listing their renderers in the same order.
        for (int i = 0; i < a.Count; i++)
            Assert.Same(a[i].Material, b[i].Material);
    }

    /// <summary>Every part's name, place, turn, size, shape, material and shadows, and the rig's proportions, in tree order.</summary>
    private static string Stand(GameObject root)
    {
        var lines = new List<string>();
        // Visits a parent before its children. The path keeps apart parts of the same name under
        // different parents, and an object without a renderer still gets a line, with its last
        // three fields empty.
        void Walk(Transform t, string path)
        {
            var r = t.GameObject.GetComponent<MeshRenderer>();
            lines.Add($"{path}/{t.GameObject.Name} {t.LocalPosition} {t.LocalRotation} {t.LocalScale} {r?.Shape} {r?.Material.Name} {r?.CastShadows}");
            for (int i = 0; i < t.ChildCount; i++)
                Walk(t.GetChild(i), path + "/" + t.GameObject.Name);
        }
        Walk(root.Transform, "");
        var rig = root.GetComponent<CharacterRig>()!;
        lines.Add($"rig {rig.LegLength} {rig.Scale} {rig.Stance} {rig.CurrentPose()}");
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Runs all 36 ordered pairs of looks 0 to 5, including a look redressed as itself. Comparing
    /// Stand texts makes a leftover part, a stale material or an unreset joint show up as a
    /// differing line.
    /// </summary>
    [Fact]
    public void A_townsperson_dressed_in_another_look_in_place_stands_as_a_new_build_of_that_look()
    {
        var world = new World();
        CharacterPoses.Use(world);
        for (int from = 0; from < 6; from++)
        {
            for (int to = 0; to < 6; to++)
            {
                var dressed = Built(world, CharacterLook.Townsperson(from));
                // A posed body, as one that walked the streets in its last life.
                dressed.Transform.GetChild(0).GetChild(0).LocalRotation = Shamble.Platform.Maths.GameMath.Euler(20f, 5f, 0f);
                // Redress has to undo the turn given to the joint above as well as change the
                // look, because the body it is compared with has never been posed.
                CharacterBuilder.Redress(dressed, CharacterLook.Townsperson(to));
                Assert.Equal(Stand(Built(world, CharacterLook.Townsperson(to))), Stand(dressed));
            }
        }
        // Townsperson looks share a make and can replace one another; a torchbearer is of another
        // make, and redressing a townsperson as a cowboy throws.
        Assert.True(CharacterBuilder.SameMake(CharacterLook.Townsperson(0), CharacterLook.Townsperson(5)));
        Assert.False(CharacterBuilder.SameMake(CharacterLook.Townsperson(0), CharacterLook.Torchbearer(0)));
        Assert.Throws<InvalidOperationException>(() => CharacterBuilder.Redress(Built(world, CharacterLook.Townsperson(0)), CharacterLook.Cowboy(0)));
    }
}
