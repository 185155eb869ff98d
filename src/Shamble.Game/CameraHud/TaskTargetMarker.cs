using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Game.Templates;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.CameraHud;

/// <summary>
/// Makes the task's target plain to see: while the leader's arrow points at something, a big
/// arrow hovers over it, bobbing and turning, and an edge indicator shows the way to it while it
/// is off the screen. It reads the leader's target every frame, so a leader made by a restart
/// of the city shows it as well.
/// </summary>
public sealed class TaskTargetMarker : Behaviour
{
    /// <summary>Metres between the target's top and the arrow's tip.</summary>
    public const float Hover = 2f;

    /// <summary>Metres the arrow bobs up and down.</summary>
    public const float Bob = 0.5f;

    public static readonly Color Colour = Color.FromBytes(255, 210, 40);

    private static readonly Material Glowing = new("TargetArrow", Colour) { Emission = Color.FromBytes(210, 160, 20) };

    public GameObject? Pointer;
    public UiFollowBounds? Edge;

    /// <summary>The target shown now, or null.</summary>
    public GameObject? Shown { get; private set; }

    /// <summary>The marker with its arrow (hidden) and its edge indicator on the scene's canvas.</summary>
    public static TaskTargetMarker Build(World world)
    {
        var marker = new GameObject(world, "TaskTargetMarker").AddComponent<TaskTargetMarker>();
        var pointer = new GameObject(world, "TargetArrow");
        Shapes.Part(pointer, "Shaft", PrimitiveShape.Box, new Vector3(0f, 2.1f, 0f), new Vector3(0.55f, 1.6f, 0.55f), Glowing, castShadows: false);
        var head = Shapes.Part(pointer, "Head", PrimitiveShape.Cone, new Vector3(0f, 0.65f, 0f), new Vector3(1.7f, 1.3f, 1.7f), Glowing, castShadows: false);
        head.Transform.LocalRotation = GameMath.Euler(180f, 0f, 0f); // tip down, at the object's origin
        pointer.SetActive(false);
        marker.Pointer = pointer;
        marker.Edge = UiFollowBounds.Create(world, pointer, Colour, "TargetIndicator");
        marker.Edge.Target = null;
        return marker;
    }

    public override void LateUpdate()
    {
        var leader = PlayerController.Instance;
        var target = leader.Alive() && leader!.arrow.Alive() && leader.arrow!.ActiveSelf ? leader._arrowTarget : null;
        bool on = target.Alive() && target!.ActiveInHierarchy;
        Shown = on ? target : null;
        if (Edge.Alive())
            Edge!.Target = Shown;
        if (!Pointer.Alive())
            return;
        Pointer!.SetActive(on);
        if (!on)
            return;
        var (centre, top) = TopOf(target!);
        float time = (float)World.Clock.UnscaledTime;
        Pointer.Transform.Position = new Vector3(centre.X, top + Hover + Bob * MathF.Sin(time * 3f), centre.Z);
        Pointer.Transform.Rotation = GameMath.Euler(0f, time * 90f % 360f, 0f);
    }

    /// <summary>The middle of the target seen from above and the height of its top.</summary>
    private static (Vector3 Centre, float Top) TopOf(GameObject target)
    {
        if (target.GetComponent<BoxCollider>() is { } box)
        {
            var bounds = box.WorldBounds;
            return (bounds.Center, bounds.Max.Y);
        }
        var position = target.Transform.Position;
        return (position, position.Y + 3f);
    }
}
