using Shamble.Platform.Animation;

namespace Shamble.Game.Templates;

/// <summary>
/// The clip names the character rig knows how to pose, with their usual lengths in seconds and
/// whether they loop. A clip added without a length takes its length from here.
/// </summary>
public static class Clips
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string Attack = "Attack";
    public const string AttackInRun = "AttackInRun";
    public const string Throw = "Throw";
    public const string Repair = "Repair";
    public const string Rise = "Rise";
    public const string RiseZombie = "RiseZombie";
    public const string Agonizing = "Agonizing";
    public const string Death = "Death";
    public const string Dead = "Dead";
    public const string Shoot = "Shoot";
    public const string BurnRun = "BurnRun";

    /// <summary>Length of one pass of a known clip; one second for any other.</summary>
    public static float DefaultLength(string clip) => clip switch
    {
        Idle => 2f,
        Walk => 1f,
        Run => 0.6f,
        Attack => 0.8f,
        AttackInRun => 0.6f,
        Throw => 0.35f,
        Repair => 0.8f,
        Rise => 1.5f,
        RiseZombie => 1.5f,
        Agonizing => 1f,
        Death => 1.2f,
        Dead => 1f,
        Shoot => 0.5f,
        BurnRun => 0.5f,
        _ => 1f,
    };

    /// <summary>Whether a known clip loops; rising, throwing and dying play once (the dead stay down).</summary>
    public static bool LoopsByDefault(string clip) => clip switch
    {
        Rise or RiseZombie or Death or Dead or Throw => false,
        _ => true,
    };
}
