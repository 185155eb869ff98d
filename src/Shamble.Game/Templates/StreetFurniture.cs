/*
 * Defines the templates for the city's solid scenery and picks one by obstacle kind. For maps an
 * ObstacleKind to a shared static template, whose builder first calls Solid to tag the root, put
 * it on the obstacle layer and give it a collision box, then adds the visible parts. Those parts
 * carry no collider of their own here, so the box size and the drawn size are tuned separately.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Templates;

/// <summary>
/// Trees, kiosks, water towers and fences: solid scenery tagged "Obstacle" on the obstacle layer,
/// tall enough to stand between the camera and the streets.
/// </summary>
public static class StreetFurniture
{
    public const string ObstacleTag = "Obstacle";

    /// <summary>
    /// Static fields are set from top to bottom, so keeping the materials above the templates means
    /// they exist whenever a builder runs.
    /// </summary>
    private static readonly Material Bark = Shapes.Flat("Bark", 110, 78, 50);
    private static readonly Material Leaves = Shapes.Flat("Leaves", 62, 140, 64);
    private static readonly Material KioskWall = Shapes.Flat("KioskWall", 214, 180, 110);
    private static readonly Material KioskRoof = Shapes.Flat("KioskRoof", 170, 60, 50);
    private static readonly Material Iron = Shapes.Flat("Iron", 95, 95, 105);
    private static readonly Material Tank = Shapes.Flat("Tank", 150, 110, 70);
    private static readonly Material Planks = Shapes.Flat("Planks", 160, 125, 85);

    public static readonly Template Tree = new("Tree", root =>
    {
        // Only a 1.2 m wide column is solid; the 3.6 m crown overhangs it. The crown starts at 2.5
        // m, half a metre below the trunk's top, so no gap shows.
        Solid(root, new Vector3(1.2f, 6f, 1.2f));
        Shapes.Part(root, "Trunk", PrimitiveShape.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(0.6f, 3f, 0.6f), Bark);
        Shapes.Part(root, "Crown", PrimitiveShape.Cone, new Vector3(0, 4.5f, 0), new Vector3(3.6f, 4f, 3.6f), Leaves);
    });

    public static readonly Template Kiosk = new("Kiosk", root =>
    {
        Solid(root, new Vector3(3f, 3f, 2.2f));
        Shapes.Part(root, "Booth", PrimitiveShape.Box, new Vector3(0, 1.25f, 0), new Vector3(3f, 2.5f, 2.2f), KioskWall);
        // Sits on the booth's top at 2.5 m and juts out 0.3 m on each side, beyond the solid box.
        Shapes.Part(root, "Roof", PrimitiveShape.Box, new Vector3(0, 2.7f, 0), new Vector3(3.6f, 0.4f, 2.8f), KioskRoof);
    });

    public static readonly Template WaterTower = new("WaterTower", root =>
    {
        // One box fills the whole footprint, so the space between the legs is blocked as well.
        Solid(root, new Vector3(3.4f, 9f, 3.4f));
        for (int i = 0; i < 4; i++)
        {
            // The parity of i picks the x side and its half the z side: 0 is (-1.4, -1.4), 1 is
            // (1.4, -1.4), 2 is (-1.4, 1.4) and 3 is (1.4, 1.4).
            float x = (i % 2 == 0 ? -1f : 1f) * 1.4f;
            float z = (i < 2 ? -1f : 1f) * 1.4f;
            Shapes.Part(root, "Leg", PrimitiveShape.Box, new Vector3(x, 3f, z), new Vector3(0.25f, 6f, 0.25f), Iron);
        }
        Shapes.Part(root, "Tank", PrimitiveShape.Cylinder, new Vector3(0, 7.5f, 0), new Vector3(3.6f, 3f, 3.6f), Tank);
        Shapes.Part(root, "Cap", PrimitiveShape.Cone, new Vector3(0, 9.5f, 0), new Vector3(4f, 1f, 4f), Iron);
    });

    public static readonly Template Fence = new("Fence", root =>
    {
        Solid(root, new Vector3(12f, 1.4f, 0.3f));
        Shapes.Part(root, "Rail", PrimitiveShape.Box, new Vector3(0, 0.7f, 0), new Vector3(12f, 1.4f, 0.2f), Planks);
    });

    /// <summary>
    /// A kind without a case of its own becomes a fence, so a new ObstacleKind needs an arm here to
    /// get its own look.
    /// </summary>
    public static Template For(ObstacleKind kind) => kind switch
    {
        ObstacleKind.Tree => Tree,
        ObstacleKind.Kiosk => Kiosk,
        ObstacleKind.WaterTower => WaterTower,
        _ => Fence,
    };

    private static void Solid(GameObject root, Vector3 size)
    {
        root.Tag = ObstacleTag;
        root.Layer = Layers.Obstacle;
        Volumes.SolidBox(root, size);
    }
}
