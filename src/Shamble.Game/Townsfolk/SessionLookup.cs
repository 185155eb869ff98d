using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Townsfolk;

public static class SessionLookup
{
    /// <summary>The session manager on the main camera's parent object, else the scene's one.</summary>
    public static GameManager? Find(World world)
    {
        var camera = world.Rendering.MainCamera;
        var onCameraParent = camera != null ? camera.Transform.Parent?.GameObject.GetComponent<GameManager>() : null;
        return onCameraParent ?? world.FindObjectOfType<GameManager>();
    }
}
