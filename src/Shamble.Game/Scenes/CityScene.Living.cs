using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Templates;
using Shamble.Platform.Audio;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Particles;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Scenes;

/// <summary>The city's day and night and its background life: the sky, campfires, birds, carts and the ambience.</summary>
public static partial class CityScene
{
    /// <summary>Where the campfires burn: one in the town square, one in the park.</summary>
    public static readonly Vector3[] CampfireSpots =
    [
        new(CityLayout.TownSquare.X - 4f, 0f, CityLayout.TownSquare.Z - 3f),
        new(CityLayout.Park.X + 4f, 0f, CityLayout.Park.Z - 4f),
    ];

    /// <summary>The carts' road: the ring street round the town, driven on the right in both directions.</summary>
    public const float RingRoad = 76f;

    /// <summary>In steps, each telling how much of it is built.</summary>
    private static IEnumerable<float> BuildCityLife(World world, CameraRig rig, GameObject buildings, PlayerController leader, CityHud hud)
    {
        BuildSettingsPage(hud);
        leader.GameObject.AddComponent<AudioListener>();
        yield return 0.25f;
        var cycle = BuildDayNight(world, rig.Root, buildings);
        yield return 0.5f;
        BuildBirds(world, leader);
        BuildCarts(world);
        yield return 0.75f;
        BuildAmbience(world, rig.Pause, cycle);
        yield return 1f;
    }

    private static DayNightCycle BuildDayNight(World world, GameObject rig, GameObject buildings)
    {
        var sunObject = new GameObject(world, "Sun");
        sunObject.Transform.Rotation = GameMath.Euler(50f, 35f, 0f);
        var sun = sunObject.AddComponent<Light>();
        var moonObject = new GameObject(world, "Moon");
        moonObject.Transform.Rotation = GameMath.Euler(40f, -125f, 0f);
        var moon = moonObject.AddComponent<Light>();
        moon.Intensity = 0.35f;

        var cycle = rig.AddComponent<DayNightCycle>();
        cycle.sun = sun;
        cycle.sun2 = moon;
        cycle.SunColor = CityLife.SunColour();
        cycle.AllBuildings = buildings;
        cycle.LightOn = CityLife.LitWindow;
        cycle.LightOff = BuildingTemplates.WindowGlass;
        cycle.AmbientColor = CityLife.AmbientColour();
        cycle.SkyColor = CityLife.SkyColour();

        var campfires = new GameObject(world, "Campfires");
        var fires = new List<ParticleEmitter>();
        foreach (var spot in CampfireSpots)
        {
            var campfire = world.Instantiate(CityLife.Campfire, spot, Quaternion.Identity, campfires.Transform);
            fires.Add(campfire.GetComponent<Campfire>()!.Flames!);
        }
        cycle.FireParticles = [.. fires];
        return cycle;
    }

    /// <summary>The settings page in the pause window, opened by its button on the plain page; its back button and Esc go back.</summary>
    private static void BuildSettingsPage(CityHud hud)
    {
        var settings = hud.Pause.AddPage("SettingsPage", titleKey: "Hud_Settings", buttonKey: "Hud_Settings");
        var page = SettingsPage.Build(settings.Content);
        settings.Page.GetComponent<FocusScope>()!.First = page.MasterVolume;
    }

    /// <summary>Birds cross the sky round the leader, so they fly through the view.</summary>
    private static void BuildBirds(World world, PlayerController leader)
    {
        var holder = new GameObject(world, "BirdSpawner");
        holder.Transform.Position = leader.Transform.Position;
        holder.AddComponent<RideAlong>().Owner = leader.Transform;
        var spawner = holder.AddComponent<BirdSpawner>();
        spawner.birdTr = CityLife.Bird;
        spawner.InnerRadius = 28f;
    }

    private static void BuildCarts(World world)
    {
        var roads = new GameObject(world, "CartRoads");
        Lane(world, roads, "Clockwise", RingRoad - 2.2f, clockwise: true, carts: 2);
        Lane(world, roads, "Anticlockwise", RingRoad + 2.2f, clockwise: false, carts: 1);
    }

    /// <summary>A looping lane round the town at <paramref name="half"/> metres from its centre, with its carts spaced evenly.</summary>
    private static void Lane(World world, GameObject roads, string name, float half, bool clockwise, int carts)
    {
        var pathObject = new GameObject(world, name, roads.Transform);
        var path = pathObject.AddComponent<SplinePath>();
        path.Loop = true;
        path.Points.AddRange(RoundedSquare(half, corner: 5f, clockwise));
        for (int i = 0; i < carts; i++)
        {
            var cart = world.Instantiate(CityLife.Cart, path.GetPoint(0f), Quaternion.Identity, roads.Transform);
            var mover = cart.AddComponent<MoveByCurve>();
            mover.pathCreator = path;
            mover.Speed = 3f;
            mover.Offset = path.Length * i / carts;
        }
    }

    /// <summary>
    /// Points round a square with its corners cut <paramref name="corner"/> metres short, no more
    /// than 10 m apart, so a smooth path through them keeps to the street and does not swing wide.
    /// </summary>
    public static Vector3[] RoundedSquare(float half, float corner, bool clockwise)
    {
        float a = half - corner;
        int steps = (int)MathF.Ceiling(2f * a / 10f);
        var points = new List<Vector3>();
        for (int side = 0; side < 4; side++)
        {
            for (int i = 0; i <= steps; i++)
            {
                float s = -a + 2f * a * i / steps;
                points.Add(side switch
                {
                    0 => new Vector3(s, 0f, half),
                    1 => new Vector3(half, 0f, -s),
                    2 => new Vector3(-s, 0f, -half),
                    _ => new Vector3(-half, 0f, s),
                });
            }
        }
        if (!clockwise)
            points.Reverse();
        return [.. points];
    }

    /// <summary>The town's hum all the time and the crickets at night, quiet under the fight, holding while paused.</summary>
    private static void BuildAmbience(World world, Session.PauseMenu pause, DayNightCycle cycle)
    {
        var group = new GameObject(world, "Ambience");
        Loop(world, group, "TownHum", GeneratedClips.CityAmbience, 0.35f, pause);
        var crickets = Loop(world, group, "Crickets", GeneratedClips.Crickets, 0.3f, pause);
        var night = crickets.GameObject.AddComponent<NightSound>();
        night.cycle = cycle;
        night._audio = crickets;
    }

    private static AudioSource Loop(World world, GameObject group, string name, AudioClip clip, float volume, Session.PauseMenu pause)
    {
        var obj = new GameObject(world, name, group.Transform);
        obj.SetActive(false);
        var audio = obj.AddComponent<AudioSource>();
        audio.Clip = clip;
        audio.Loop = true;
        audio.Volume = volume;
        audio.Group = AudioGroup.Ambience;
        var follow = obj.AddComponent<AudioSourceEnable>();
        follow._pauseMenu = pause;
        follow._audio = audio;
        obj.SetActive(true);
        return audio;
    }
}
