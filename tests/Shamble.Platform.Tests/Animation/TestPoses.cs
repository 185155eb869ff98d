using Shamble.Platform.Animation;

namespace Shamble.Platform.Tests.Animation;

/// <summary>A game's clip library as the engine's tests need one: usual lengths, and which clips play once.</summary>
internal sealed class TestPoses : IPoseLibrary
{
    public static readonly TestPoses Instance = new();

    public RigPose Pose(string clip, float time, float length, RigStance stance) => default;

    public RigPose Standing(RigStance stance) => default;

    public float DefaultLength(string clip) => clip switch
    {
        "Idle" => 2f,
        "Run" => 0.6f,
        "Attack" => 0.8f,
        "Throw" => 0.35f,
        "Death" => 1.2f,
        "Shoot" => 0.5f,
        _ => 1f,
    };

    public bool LoopsByDefault(string clip) => clip is not ("Death" or "Throw" or "Rise");
}
