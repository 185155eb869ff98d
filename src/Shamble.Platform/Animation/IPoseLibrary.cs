namespace Shamble.Platform.Animation;

/// <summary>
/// The clips a game's characters know: the pose of each at a time within it, its usual length
/// and whether it loops. A character rig asks the world's library (<see cref="AnimationWorld.Poses"/>)
/// for its pose every frame; a clip added without a length takes its length from here.
/// </summary>
public interface IPoseLibrary
{
    /// <summary>The pose of <paramref name="clip"/> at <paramref name="time"/> seconds of a pass <paramref name="length"/> long.</summary>
    RigPose Pose(string clip, float time, float length, RigStance stance);

    /// <summary>The pose with no clip playing.</summary>
    RigPose Standing(RigStance stance);

    /// <summary>Length in seconds of one pass of <paramref name="clip"/>.</summary>
    float DefaultLength(string clip);

    bool LoopsByDefault(string clip);
}

/// <summary>The library of a world whose game has given none: every clip stands still for a looping second.</summary>
public sealed class StandingPoses : IPoseLibrary
{
    public static readonly StandingPoses Instance = new();

    private StandingPoses()
    {
    }

    public RigPose Pose(string clip, float time, float length, RigStance stance) => default;

    public RigPose Standing(RigStance stance) => default;

    public float DefaultLength(string clip) => 1f;

    public bool LoopsByDefault(string clip) => true;
}
