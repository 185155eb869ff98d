namespace Shamble.Platform.Input;

/// <summary>What the back end read from the devices this frame.</summary>
public sealed class InputState
{
    /// <summary>Clears this frame's edges once the frame is over.</summary>
    internal void EndFrame()
    {
    }
}
