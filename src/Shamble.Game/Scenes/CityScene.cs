using System.Numerics;
using Shamble.Game.Content;
using Shamble.Game.Economy;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Game.Templates;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Navigation;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Scenes;

/// <summary>
/// The city scene (build index 1, "city"), laid out like a scene file: the objects kept across
/// loads (texts, the task holder with the campaign), the ground and streets, the street
/// furniture, the buildings under their group, the camera rig with the session manager, the
/// leader with its squad's helpers, the spawner riding with it, the HUD, and the navigation
/// surface over the streets. Every reference is set here.
/// </summary>
public static class CityScene
{
    public const int BuildIndex = 1;
    public const string Name = "city";

    /// <summary>The camera looks down at this angle, from behind (towards +Z).</summary>
    public const float CameraPitch = 55f;

    /// <summary>Registers the city; <paramref name="language"/> ("Russian", "English") overrides the device's.</summary>
    public static void Register(World world, string? language = null) =>
        world.Scenes.Register(BuildIndex, Name, w => Build(w, language));

    public static void Build(World world, string? language = null)
    {
        EnsureKeptObjects(world, language);
        BuildGround(world);
        BuildStreetFurniture(world);
        var buildings = BuildBuildings(world);
        var rig = BuildCameraRig(world, buildings);
        BuildNavigation(world);
        new GameObject(world, "NewGameStart").AddComponent<NewGameStart>();
        _ = rig;
    }

    // ---- Kept across loads ----

    private static void EnsureKeptObjects(World world, string? language)
    {
        if (!LocalizationManager.instance.Alive())
        {
            var texts = new GameObject(world, "LocalizationManager").AddComponent<LocalizationManager>();
            texts.libRU = GameContent.RussianTexts;
            texts.libEN = GameContent.EnglishTexts;
            texts.languageOverride = language ?? "";
        }
        if (!RuleManager.Instance.Alive())
            BuildTaskHolder(world);
    }

    /// <summary>The task holder with the campaign; each task's action lives under it.</summary>
    public static RuleManager BuildTaskHolder(World world)
    {
        var holderObject = new GameObject(world, "RuleManager");
        var holder = holderObject.AddComponent<RuleManager>();
        var ads = new GameObject(world, "Ads", holderObject.Transform).AddComponent<AdsController>();
        var rules = new LevelRule[Campaign.Levels.Length];
        for (int i = 0; i < rules.Length; i++)
        {
            var level = Campaign.Levels[i];
            var actionObject = new GameObject(world, $"Task{i:00}", holderObject.Transform);
            RuleActions action = level.Action switch
            {
                TaskActionKind.ArrowToNearestBuilding => WithAds(actionObject.AddComponent<RuleAction3>(), a => a.ads = ads),
                TaskActionKind.ArrowToNearestTarget => WithAds(actionObject.AddComponent<RuleAction4>(), a => a._ads = ads),
                _ => WithAds(actionObject.AddComponent<RullAction>(), a => a._ads = ads),
            };
            rules[i] = new LevelRule(level.DescriptionKey, level.Type, level.CountToWin, level.NeedButton, action);
        }
        holder.rules = rules;
        return holder;
    }

    private static T WithAds<T>(T action, Action<T> set) where T : RuleActions
    {
        set(action);
        return action;
    }

    // ---- Ground, streets and street furniture ----

    private static readonly Material Grass = Shapes.Flat("Grass", 104, 150, 82);
    private static readonly Material Road = Shapes.Flat("Road", 92, 88, 84);
    private static readonly Material Pavement = Shapes.Flat("Pavement", 168, 160, 148);
    private static readonly Material SquareStone = Shapes.Flat("SquareStone", 190, 175, 150);

    private static void BuildGround(World world)
    {
        var ground = new GameObject(world, "Ground") { Layer = Layers.Ground };
        float size = 2f * CityLayout.HalfSize + 20f;
        Shapes.Part(ground, "Grass", PrimitiveShape.Box, new Vector3(0, -0.25f, 0), new Vector3(size, 0.5f, size), Grass, castShadows: false);
        float length = 2f * CityLayout.HalfSize;
        foreach (float c in CityLayout.StreetCentres)
        {
            Shapes.Part(ground, "StreetEastWest", PrimitiveShape.Box, new Vector3(0, 0.01f, c), new Vector3(length, 0.02f, CityLayout.StreetWidth), Road, castShadows: false);
            Shapes.Part(ground, "StreetNorthSouth", PrimitiveShape.Box, new Vector3(c, 0.015f, 0), new Vector3(CityLayout.StreetWidth, 0.02f, length), Road, castShadows: false);
        }
        foreach (float bx in CityLayout.BlockCentres)
            foreach (float bz in CityLayout.BlockCentres)
            {
                bool open = (bx, bz) == CityLayout.TownSquare;
                Shapes.Part(ground, open ? "Square" : "Block", PrimitiveShape.Box, new Vector3(bx, 0.05f, bz),
                    new Vector3(CityLayout.BlockSize, 0.1f, CityLayout.BlockSize), open ? SquareStone : Pavement, castShadows: false);
            }
    }

    private static void BuildStreetFurniture(World world)
    {
        var group = new GameObject(world, "StreetFurniture");
        foreach (var spot in CityLayout.Obstacles)
            world.Instantiate(StreetFurniture.For(spot.Kind), new Vector3(spot.X, 0, spot.Z), GameMath.Yaw(spot.Yaw), group.Transform);
    }

    // ---- Buildings ----

    private static GameObject BuildBuildings(World world)
    {
        var group = new GameObject(world, "Buildings");
        foreach (var spot in CityLayout.Buildings)
            BuildingPlaceholder(world, spot, group);
        group.AddComponent<BuildingKeeper>();
        return group;
    }

    private static readonly Material Wall = Shapes.Flat("Wall", 200, 170, 140);

    private static void BuildingPlaceholder(World world, BuildingSpot spot, GameObject group)
    {
        var building = new GameObject(world, spot.Name, group.Transform) { Layer = Layers.Building };
        building.Transform.Position = new Vector3(spot.X, 0, spot.Z);
        if (spot.HasRoofEffect)
            new GameObject(world, "RoofFX", building.Transform);
        var box = building.AddComponent<BoxCollider>();
        box.Size = new Vector3(spot.Width, spot.Height, spot.Depth);
        box.Center = new Vector3(0, spot.Height / 2f, 0);
        Shapes.Part(building, "Body", PrimitiveShape.Box, new Vector3(0, spot.Height / 2f, 0), new Vector3(spot.Width, spot.Height, spot.Depth), Wall);
    }

    // ---- Camera rig and session manager ----

    private static GameObject BuildCameraRig(World world, GameObject buildings)
    {
        var rig = new GameObject(world, "CameraRig");
        var manager = rig.AddComponent<GameManager>();
        manager.BuildingsGroup = buildings;

        var cameraObject = new GameObject(world, "MainCamera", rig.Transform) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Rotation = GameMath.Euler(CameraPitch, 0f, 0f);
        cameraObject.Transform.Position = new Vector3(CityLayout.LeaderStart.X, 14f, CityLayout.LeaderStart.Z - 10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;

        var sun = new GameObject(world, "Sun");
        sun.Transform.Rotation = GameMath.Euler(50f, 35f, 0f);
        sun.AddComponent<Light>().Color = new Color(1f, 0.96f, 0.88f);
        var fill = new GameObject(world, "Moon");
        fill.Transform.Rotation = GameMath.Euler(40f, -125f, 0f);
        var moon = fill.AddComponent<Light>();
        moon.Color = new Color(0.55f, 0.6f, 0.8f);
        moon.Intensity = 0.35f;
        return rig;
    }

    // ---- Navigation ----

    private static void BuildNavigation(World world) => world.Navigation.Build(new NavigationBuildSettings
    {
        MinX = -CityLayout.HalfSize,
        MinZ = -CityLayout.HalfSize,
        MaxX = CityLayout.HalfSize,
        MaxZ = CityLayout.HalfSize,
        CellSize = 0.5f,
        AgentRadius = 0.4f,
        ObstacleLayerMask = Layers.Mask(Layers.Obstacle, Layers.Building),
    });
}
