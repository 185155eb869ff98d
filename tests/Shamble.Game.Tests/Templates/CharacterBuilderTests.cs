/*
 * Builds characters from CharacterLook presets and checks the resulting object tree: telltale
 * parts, rig joints, size, glowing eyes and shared materials. Built puts a look on a new root
 * object, and PartNames gathers the names of the mesh renderers below it for the part checks. The
 * worlds come from CharacterWorlds.Host, and no frames are stepped, so what is examined is the
 * state straight after the build.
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

    private static HashSet<string> PartNames(GameObject root)
    {
        var names = new HashSet<string>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
            names.Add(renderer.Name);
        return names;
    }

    /// <summary>
    /// Pairs of a kind, as spelled in the switch below, and the name of a renderer it must have.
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
        // An unknown kind falls through to the zombie, so a misspelled entry in Signatures would
        // test the wrong look without an error about its name.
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
        // A part counts as telling only if an ordinary townsperson lacks it, so a name shared by
        // both would fail here.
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
        var hand = rig.RightArm!.Find(CharacterBuilder.TorchlightPointName);
        Assert.NotNull(hand);
        // The root is left where it was created, so this world height is also the height above the
        // character's feet.
        Assert.InRange(hand!.Position.Y, 0.6f, 1.2f); // hanging at the side
    }

    [Fact]
    public void Leader_is_larger_than_a_zombie_and_its_eyes_glow()
    {
        var world = CharacterWorlds.Host().World;
        var leader = Built(world, CharacterLook.Leader()).GetComponent<CharacterRig>()!;
        var zombie = Built(world, CharacterLook.Zombie()).GetComponent<CharacterRig>()!;
        Assert.True(leader.Head!.Position.Y > zombie.Head!.Position.Y + 0.3f);
        var eye = leader.Head.Find("LeftEye")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.NotEqual(Color.Black, eye.Material.Emission);
        var plainEye = zombie.Head.Find("LeftEye")!.GameObject.GetComponent<MeshRenderer>()!;
        // Black emission means no light is given off, which makes the plain zombie the counterpart
        // to the leader's glowing eye.
        Assert.Equal(Color.Black, plainEye.Material.Emission);
    }

    /// <summary>
    /// Both zombies use the same argument, so their renderers come in the same order and can be
    /// compared by index. Assert.Same demands the very same material object, not merely an equal
    /// colour.
    /// </summary>
    [Fact]
    public void Characters_share_materials_by_colour()
    {
        var world = CharacterWorlds.Host().World;
        var a = Built(world, CharacterLook.Zombie(0)).GetComponentsInChildren<MeshRenderer>();
        var b = Built(world, CharacterLook.Zombie(0)).GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
            Assert.Same(a[i].Material, b[i].Material);
    }
}
