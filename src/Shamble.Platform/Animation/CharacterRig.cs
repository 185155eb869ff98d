using Shamble.Platform.Core;

namespace Shamble.Platform.Animation;

/// <summary>Poses a character made of parts from the current clip of the Animator or AnimationPlayer on its object.</summary>
public sealed class CharacterRig : Component
{
    public Transform? Body;
    public Transform? Head;
    public Transform? LeftArm;
    public Transform? RightArm;
    public Transform? LeftLeg;
    public Transform? RightLeg;
}
