using System.Numerics;
using Shamble.Game.Templates;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.City;

/// <summary>
/// Keeps <see cref="Target"/> in sight of its own object (the camera): when the first thing on
/// the straight line between them is scenery tagged "Obstacle", that obstacle turns see-through,
/// until the line is clear or another obstacle comes first. One obstacle at a time. Every part of
/// a restored obstacle gets back its own material, so a tree keeps its brown trunk and green crown.
/// </summary>
public sealed class HideObstacles : Behaviour
{
    /// <summary>The line ends this far above the target's origin, so a kerb at its feet does not count.</summary>
    public static readonly Vector3 TargetLift = new(0f, 0.1f, 0f);

    public GameObject? Target;
    public GameObject? SelectedObject;

    /// <summary>The material of the obstacle's own mesh, if it has one, remembered when it was hidden.</summary>
    public Material? opaqueMaterial;

    /// <summary>The see-through look: its alpha is how much of a hidden obstacle still shows.</summary>
    public Material? transperentMaterial;

    public int mask = Layers.Mask(Layers.Obstacle);

    /// <summary>Looked at after the frame's updates, once the camera has moved; a sight line asked for mid-frame would also reorder the physics' own bookkeeping.</summary>
    public override void LateUpdate()
    {
        if (!Target.Alive())
            return;
        var from = Transform.Position;
        var to = Target!.Transform.Position + TargetLift;
        if (!World.Physics.Linecast(from, to, out var hit, mask) || !hit.GameObject.Alive() || hit.GameObject!.Tag != StreetFurniture.ObstacleTag)
        {
            ShowObject();
            return;
        }
        var obstacle = hit.GameObject;
        if (obstacle == SelectedObject)
            return;
        ShowObject();
        SelectedObject = obstacle;
        if (obstacle.GetComponent<MeshRenderer>() is { } own)
            opaqueMaterial = own.Material;
        var fader = SeeThrough.Of(obstacle);
        if (transperentMaterial != null)
            fader.FadedAlpha = transperentMaterial.Color.A;
        fader.Fade(true);
    }

    /// <summary>Brings the hidden obstacle back, if there is one.</summary>
    public void ShowObject()
    {
        if (SelectedObject.Alive())
            SeeThrough.Of(SelectedObject!).Fade(false);
        SelectedObject = null;
    }
}
