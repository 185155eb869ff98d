/*
 * Builds the railway once for a world and hands back the train that runs on it. Build lays rails
 * and sleepers, makes a two-point path for the train, sets up the crossing signals and gathers
 * their lamps, then assembles the train's cars, trigger box and scripts. The track and the lamps
 * come first because the Train component is handed both at the end. Shapes.Part makes the visible
 * pieces, while BuildCar places each car relative to the train's pivot.
 */
using System.Numerics;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Templates;

/// <summary>
/// The railway along the city's east edge: two rails on sleepers down the outer half of the east
/// street, a signal with two lamps at every street that crosses it, and the train — a locomotive
/// and two wagons whose body kills what it runs into.
/// </summary>
public static class Railway
{
    /// <summary>The line the rails' middle follows, from south to north.</summary>
    public const float TrackX = 78.5f;

    /// <summary>Where the train enters and leaves: beyond the ground at both ends.</summary>
    public const float TrackEnd = 125f;

    /// <summary>The train's length, front to back.</summary>
    public const float TrainLength = 29f;

    /// <summary>
    /// Shared by the rails and the wheels, which both sit half of it to either side of their middle
    /// line: rails at 77.75 and 79.25, wheels at -0.75 and 0.75 from the pivot.
    /// </summary>
    private const float Gauge = 1.5f;

    private static readonly Material Rail = Shapes.Flat("Rail", 120, 120, 128);
    private static readonly Material Sleeper = Shapes.Flat("Sleeper", 90, 66, 48);
    private static readonly Material Post = Shapes.Flat("SignalPost", 235, 235, 235);
    private static readonly Material Locomotive = Shapes.Flat("Locomotive", 40, 64, 52);
    private static readonly Material Wagon = Shapes.Flat("Wagon", 128, 52, 40);
    private static readonly Material Iron = Shapes.Flat("Iron", 30, 30, 34);
    private static readonly Material Brass = Shapes.Flat("Brass", 200, 160, 70);

    public static Train Build(World world)
    {
        var railway = new GameObject(world, "Railway");
        // Centred on z = 0, so the rails and sleepers run 40 m past the city's half size at both
        // ends.
        float length = 2f * (CityLayout.HalfSize + 40f);
        foreach (float side in new[] { -Gauge / 2f, Gauge / 2f })
            Shapes.Part(railway, "Rail", PrimitiveShape.Box, new Vector3(TrackX + side, 0.08f, 0f), new Vector3(0.12f, 0.12f, length), Rail, castShadows: false);
        for (float z = -length / 2f; z <= length / 2f; z += 2f)
            Shapes.Part(railway, "Sleeper", PrimitiveShape.Box, new Vector3(TrackX, 0.03f, z), new Vector3(2.4f, 0.06f, 0.35f), Sleeper, castShadows: false);

        var track = new GameObject(world, "Track", railway.Transform).AddComponent<SplinePath>();
        track.Points.Add(new Vector3(TrackX, 0f, -TrackEnd));
        // The far point lies a train's length beyond TrackEnd, at z = 154: with the pivot there,
        // the tail 24.5 m behind it is at 129.5, so the last wagon has passed TrackEnd too.
        track.Points.Add(new Vector3(TrackX, 0f, TrackEnd + TrainLength));

        var lights = new List<MeshRenderer>();
        foreach (float street in CityLayout.StreetCentres)
        {
            if (MathF.Abs(street) >= CityLayout.HalfSize - CityLayout.StreetWidth)
                continue; // the corners of the ring road are no crossings
            var signal = new GameObject(world, "Crossing", railway.Transform);
            // Half a metre south of the street's southern edge and 3 m west of the track's middle,
            // clear of the 2.4 m sleepers.
            signal.Transform.Position = new Vector3(TrackX - 3f, 0f, street - CityLayout.StreetWidth / 2f - 0.5f);
            Shapes.Part(signal, "Post", PrimitiveShape.Cylinder, new Vector3(0f, 1.4f, 0f), new Vector3(0.15f, 2.8f, 0.15f), Post);
            Shapes.Part(signal, "Board", PrimitiveShape.Box, new Vector3(0f, 2.6f, 0f), new Vector3(1.2f, 0.4f, 0.1f), Iron);
            foreach (float x in new[] { -0.4f, 0.4f })
            {
                // The lamps stick out of the board's south face: they reach z = -0.2, the board
                // only -0.05. Iron is a stopgap until the train supplies its unlit material below.
                var lamp = Shapes.Part(signal, "Lamp", PrimitiveShape.Sphere, new Vector3(x, 2.6f, -0.1f), new Vector3(0.3f, 0.3f, 0.2f), Iron, castShadows: false);
                lights.Add(lamp.GetComponent<MeshRenderer>()!);
            }
        }

        var root = new GameObject(world, "Train") { Layer = Layers.Trigger };
        // The cars are 9 m long with their middles 10 m apart, leaving gaps of 1 m: they cover 4.5
        // to -4.5, -5.5 to -14.5 and -15.5 to -24.5, which adds up to TrainLength.
        BuildCar(root, 0f, 9f, Locomotive, locomotive: true);
        BuildCar(root, -10f, 9f, Wagon, locomotive: false);
        BuildCar(root, -20f, 9f, Wagon, locomotive: false);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3.2f, 3.5f, TrainLength);
        // The pivot is the locomotive's middle, not the train's, so the box is shifted back: 4.5 -
        // 14.5 = -10, covering 4.5 down to -24.5. Change it together with the car offsets above.
        box.Center = new Vector3(0f, 1.75f, 4.5f - TrainLength / 2f);
        root.AddComponent<TrainCollider>();
        var train = root.AddComponent<Train>();
        train.Track = track;
        train.CrossingLights = [.. lights];
        // Has to wait until the Train component exists, since LightOff is read from it.
        foreach (var lamp in lights)
            lamp.Material = train.LightOff;
        return train;
    }

    /// <summary>One car whose front is <paramref name="front"/> metres along the train from its pivot.</summary>
    private static void BuildCar(GameObject root, float front, float length, Material colour, bool locomotive)
    {
        // The nose is at front + 4.5, so a 9 m car has its middle exactly at front; a shorter one
        // would keep its nose there and draw in its tail.
        float middle = front + 4.5f - length / 2f;
        Shapes.Part(root, "Car", PrimitiveShape.Box, new Vector3(0f, 1.9f, middle), new Vector3(2.8f, 2.6f, length), colour);
        Shapes.Part(root, "Chassis", PrimitiveShape.Box, new Vector3(0f, 0.45f, middle), new Vector3(2.4f, 0.5f, length), Iron);
        for (int i = 0; i < 3; i++)
            foreach (float x in new[] { -Gauge / 2f, Gauge / 2f })
            {
                var wheel = Shapes.Part(root, "Wheel", PrimitiveShape.Cylinder, new Vector3(x, 0.45f, middle + (i - 1) * length * 0.33f), new Vector3(0.8f, 0.15f, 0.8f), Iron, castShadows: false);
                // A quarter turn about Z lays the upright cylinder on its side, its axis across
                // the track.
                wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            }
        if (!locomotive)
            return;
        Shapes.Part(root, "Chimney", PrimitiveShape.Cylinder, new Vector3(0f, 3.8f, middle + 2.5f), new Vector3(0.6f, 1.2f, 0.6f), Iron);
        Shapes.Part(root, "Lamp", PrimitiveShape.Sphere, new Vector3(0f, 2.6f, front + 4.55f), new Vector3(0.5f, 0.5f, 0.2f), Brass, castShadows: false);
    }
}
