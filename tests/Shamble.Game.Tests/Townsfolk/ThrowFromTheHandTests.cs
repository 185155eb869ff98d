using System.Numerics;
using Shamble.Game.Templates;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Navigation;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.Townsfolk;

/// <summary>
/// Torches and dynamite leave from the thrower's posed hand, so a throw is the same whether the
/// world is drawn or not and whether anyone sees the thrower: a seed plays the same game in a
/// window as headless.
/// </summary>
[Collection("Game")]
public sealed class ThrowFromTheHandTests
{
    public enum Eye
    {
        Headless,
        LookingAway,
        Watching,
    }

    /// <summary>A town whose characters move by the game's clips, drawn through a main camera or not.</summary>
    private static TownFixture Town(Eye eye)
    {
        var town = new TownFixture();
        CharacterPoses.Use(town.World);
        if (eye == Eye.Headless)
            return town;
        town.World.Rendering.IsDrawn = true;
        var camera = new GameObject(town.World, "Eye") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 10f, -25f);
        camera.Transform.LookAt(eye == Eye.Watching ? new Vector3(0f, 0f, 8f) : new Vector3(0f, 10f, -60f));
        return town;
    }

    /// <summary>Where every thrown thing is, frame by frame.</summary>
    private static List<Vector3> Track(TownFixture town, float seconds)
    {
        var path = new List<Vector3>();
        for (float t = 0f; t < seconds; t += town.Host.DeltaTime)
        {
            town.Step();
            foreach (var thrown in town.World.FindObjectsOfType<Torchlight>())
                path.Add(thrown.Transform.Position);
        }
        return path;
    }

    private static List<Vector3> TorchThrow(Eye eye)
    {
        var town = Town(eye);
        var civil = town.Spawn(town.Templates.Townsperson, Vector3.Zero).GetComponent<Civil>()!;
        civil.Direction = Vector3.UnitZ;
        civil.HasTorch = true;
        town.Step();
        var zombie = town.AddZombie(new Vector3(0f, 0f, 4f));
        zombie.Enabled = false;
        civil.GetComponentInChildren<CivilFearTrigger>()!.OnTriggerEnter(zombie.GetComponent<Collider>()!);
        return Track(town, 2f);
    }

    private static List<Vector3> DynamiteThrow(Eye eye)
    {
        var town = Town(eye);
        town.World.Navigation.Build(new NavigationBuildSettings { MinX = -40, MinZ = -70, MaxX = 40, MaxZ = 40 });
        var zombie = town.AddZombie(Vector3.Zero);
        zombie.Enabled = false;
        var demolisher = town.Spawn(town.Templates.Demolisher, new Vector3(0f, 0f, 20f)).GetComponent<Demolisher>()!;
        return Track(town, 6f + demolisher.AttackSpeed + 2.5f);
    }

    [Theory]
    [InlineData("torch", Eye.LookingAway)]
    [InlineData("torch", Eye.Watching)]
    [InlineData("dynamite", Eye.LookingAway)]
    [InlineData("dynamite", Eye.Watching)]
    public void A_throw_flies_the_same_way_headless_and_drawn_seen_or_not(string thrown, Eye eye)
    {
        Func<Eye, List<Vector3>> thrower = thrown == "torch" ? TorchThrow : DynamiteThrow;
        var headless = thrower(Eye.Headless);

        // Something really flew: a torch held in a hand alone would be recorded too.
        Assert.Contains(headless, p => Vector3.Distance(p, headless[0]) > 2f);
        Assert.Equal(headless, thrower(eye));
    }
}
