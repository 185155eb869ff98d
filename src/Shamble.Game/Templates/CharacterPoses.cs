using Shamble.Platform.Animation;
using Shamble.Platform.Core;

namespace Shamble.Game.Templates;

/// <summary>The game's clips (<see cref="Clips"/>, posed by <see cref="ClipPoses"/>) as the engine's characters ask for them.</summary>
public sealed class CharacterPoses : IPoseLibrary
{
    public static readonly CharacterPoses Instance = new();

    private CharacterPoses()
    {
    }

    /// <summary>Gives <paramref name="world"/>'s characters the game's clips.</summary>
    public static void Use(World world) => world.Animation.Poses = Instance;

    public RigPose Pose(string clip, float time, float length, RigStance stance) => ClipPoses.Evaluate(clip, time, length, stance);

    public RigPose Standing(RigStance stance) => ClipPoses.Idle(0f, stance);

    public float DefaultLength(string clip) => Clips.DefaultLength(clip);

    public bool LoopsByDefault(string clip) => Clips.LoopsByDefault(clip);
}
