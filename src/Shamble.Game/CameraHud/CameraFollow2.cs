/*
 * Eases its object towards a point ahead of the player, blending through
 * CameraFollow.SlerpPosition in LateUpdate, after the frame's updates.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Game.CameraHud;

/// <summary>A simpler follow camera without zoom: it starts at a marker, looks at the target once, then only moves.</summary>
public class CameraFollow2 : Behaviour
{
    public GameObject? PlayerTr;
    public GameObject? CamPoint;
    public float LerpSpeed;
    public Vector3 offset;
    public float PlayerForwardOffset = 1f;

    public override void Start()
    {
        if (CamPoint.Alive())
            Transform.Position = CamPoint!.Transform.Position;
        // Aims from the marker, so the position has to be set first.
        if (PlayerTr.Alive())
            Transform.LookAt(PlayerTr!.Transform.Position + new Vector3(0f, 0.6f, 0f));
    }

    public override void LateUpdate()
    {
        if (!PlayerTr.Alive())
            return;
        var player = PlayerTr!.Transform;
        var desired = player.Position + player.Forward * PlayerForwardOffset + offset;
        // Covers a share of the remaining way each frame: speed 5 at 0.02 s gives 0.1, while speed
        // 0 keeps the camera in place.
        Transform.Position = CameraFollow.SlerpPosition(Transform.Position, desired, GameMath.Clamp01(LerpSpeed * Time.DeltaTime));
    }
}
