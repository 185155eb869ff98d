using System.Numerics;
using Shamble.Platform.Core;

// Stand-in for the engine's floating joystick, with its names, until the input service lands in
// this branch; the leader binds to it through the import in PlayerController.cs.
namespace Shamble.Game.Horde.PendingInput;

public sealed class Joystick : Component
{
    public float Horizontal { get; set; }

    public float Vertical { get; set; }

    public Vector2 Direction => new(Horizontal, Vertical);

    public bool IsHeld { get; set; }
}
