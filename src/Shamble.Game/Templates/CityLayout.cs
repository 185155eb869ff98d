namespace Shamble.Game.Templates;

/// <summary>One building of the city: its footprint centre and size in metres, its health and its people.</summary>
public readonly record struct BuildingSpot(
    string Name, float X, float Z, float Width, float Depth, float Height,
    int BaseHealth, int Townsfolk, bool HasRoofEffect, bool IsTavern);

public enum ObstacleKind
{
    Tree,
    Kiosk,
    WaterTower,
    Fence,
}

/// <summary>One piece of street furniture; a fence runs along its yaw.</summary>
public readonly record struct ObstacleSpot(ObstacleKind Kind, float X, float Z, float Yaw = 0f);

/// <summary>
/// The town: about 160 m square on flat ground, a grid of 10 m streets around sixteen 28 m
/// blocks. Fourteen blocks hold one or two buildings (twenty in all, every other one with a
/// rooftop effect, one the tavern); the town square north-east of the centre and the park in the
/// north-west corner hold trees, kiosks and water towers. The leader starts at the central
/// crossing. Street centres run at -76, -38, 0, 38 and 76 on both axes.
/// </summary>
public static class CityLayout
{
    public const float HalfSize = 81f;
    public const float StreetWidth = 10f;
    public const float BlockSize = 28f;

    /// <summary>The centres of the blocks along either axis.</summary>
    public static readonly float[] BlockCentres = [-57f, -19f, 19f, 57f];

    /// <summary>The street centre lines along either axis.</summary>
    public static readonly float[] StreetCentres = [-76f, -38f, 0f, 38f, 76f];

    public static readonly (float X, float Z) TownSquare = (19f, 19f);

    public static readonly (float X, float Z) Park = (-57f, 57f);

    public static readonly (float X, float Z) LeaderStart = (0f, 0f);

    public static readonly BuildingSpot[] Buildings =
    [
        new("Building00", -57f, -57f, 20f, 20f, 8f, 2300, 5, HasRoofEffect: true, IsTavern: false),
        new("Building01", -19f, -64f, 20f, 11f, 8f, 2200, 6, HasRoofEffect: false, IsTavern: false),
        new("Building02", -19f, -50f, 20f, 11f, 6f, 1100, 6, HasRoofEffect: true, IsTavern: false),
        new("Building03", 19f, -57f, 20f, 20f, 8f, 2500, 3, HasRoofEffect: false, IsTavern: false),
        new("Building04", 57f, -64f, 20f, 11f, 5f, 2000, 4, HasRoofEffect: true, IsTavern: false),
        new("Building05", 57f, -50f, 20f, 11f, 6f, 800, 6, HasRoofEffect: false, IsTavern: false),
        new("Building06", -57f, -19f, 20f, 20f, 9f, 700, 6, HasRoofEffect: true, IsTavern: false),
        new("Building07", -26f, -19f, 11f, 20f, 8f, 2000, 6, HasRoofEffect: false, IsTavern: false),
        new("Building08", -12f, -19f, 11f, 20f, 9f, 1100, 6, HasRoofEffect: true, IsTavern: false),
        new("Tavern", 19f, -19f, 20f, 20f, 5f, 900, 4, HasRoofEffect: false, IsTavern: true),
        new("Building10", 57f, -19f, 20f, 20f, 5f, 700, 3, HasRoofEffect: true, IsTavern: false),
        new("Building11", -64f, 19f, 11f, 20f, 6f, 2500, 2, HasRoofEffect: false, IsTavern: false),
        new("Building12", -50f, 19f, 11f, 20f, 8f, 1600, 5, HasRoofEffect: true, IsTavern: false),
        new("Building13", -19f, 19f, 20f, 20f, 8f, 1200, 6, HasRoofEffect: false, IsTavern: false),
        new("Building14", 57f, 12f, 20f, 11f, 6f, 1500, 5, HasRoofEffect: true, IsTavern: false),
        new("Building15", 57f, 26f, 20f, 11f, 5f, 800, 5, HasRoofEffect: false, IsTavern: false),
        new("Building16", -19f, 57f, 20f, 20f, 9f, 1400, 5, HasRoofEffect: true, IsTavern: false),
        new("Building17", 19f, 50f, 20f, 11f, 8f, 800, 4, HasRoofEffect: false, IsTavern: false),
        new("Building18", 19f, 64f, 20f, 11f, 7f, 1300, 6, HasRoofEffect: true, IsTavern: false),
        new("Building19", 57f, 57f, 20f, 20f, 7f, 600, 2, HasRoofEffect: false, IsTavern: false),
    ];

    /// <summary>
    /// Trees at the corners of the built blocks (inside the block, clear of the street), and the
    /// furniture of the square and the park.
    /// </summary>
    public static readonly ObstacleSpot[] Obstacles = BuildObstacles();

    private static ObstacleSpot[] BuildObstacles()
    {
        var spots = new List<ObstacleSpot>();
        const float corner = 12.5f;
        foreach (float bx in BlockCentres)
            foreach (float bz in BlockCentres)
            {
                if ((bx, bz) == TownSquare || (bx, bz) == Park)
                    continue;
                spots.Add(new(ObstacleKind.Tree, bx - corner, bz - corner));
                spots.Add(new(ObstacleKind.Tree, bx + corner, bz + corner));
            }

        var (sx, sz) = TownSquare;
        spots.Add(new(ObstacleKind.Tree, sx - 9f, sz - 9f));
        spots.Add(new(ObstacleKind.Tree, sx + 9f, sz - 9f));
        spots.Add(new(ObstacleKind.Tree, sx - 9f, sz + 9f));
        spots.Add(new(ObstacleKind.Tree, sx + 9f, sz + 9f));
        spots.Add(new(ObstacleKind.Kiosk, sx, sz - 10f));
        spots.Add(new(ObstacleKind.Kiosk, sx - 10f, sz, 90f));
        spots.Add(new(ObstacleKind.WaterTower, sx + 3f, sz + 3f));

        var (px, pz) = Park;
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
                if (i != 0 || j != 0)
                    spots.Add(new(ObstacleKind.Tree, px + 8f * i, pz + 8f * j));
        spots.Add(new(ObstacleKind.WaterTower, px, pz));
        spots.Add(new(ObstacleKind.Fence, px, pz + 13f));
        spots.Add(new(ObstacleKind.Fence, px - 13f, pz, 90f));
        spots.Add(new(ObstacleKind.Kiosk, px + 10f, pz - 12f));
        return [.. spots];
    }
}
