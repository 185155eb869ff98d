namespace Shamble.Game.Townsfolk;

/// <summary>What an unarmed townsperson does: wander the streets, or stand at a wreck and repair it.</summary>
public enum CharacterType
{
    Civil = 0,
    Builder = 1,
}
