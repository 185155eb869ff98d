using Shamble.Platform.Core;

namespace Shamble.Game.City;

/// <summary>
/// The main camera's parent object carries the session manager, the siege tap handler and the
/// raise helper; the buildings and the leader reach them there.
/// </summary>
public static class MainCameraParent
{
    /// <summary>The component of type <typeparamref name="T"/> on the main camera's parent, or null when there is none.</summary>
    public static T? Find<T>(World world) where T : class
    {
        var camera = world.Rendering.MainCamera;
        if (!camera.Alive())
            return null;
        var parent = camera!.Transform.Parent;
        return parent.Alive() ? parent!.GameObject.GetComponent<T>() : null;
    }

    /// <summary>The scene's session manager: the one on the main camera's parent, else the only one in the scene.</summary>
    public static Session.GameManager? Session(World world) =>
        Find<Session.GameManager>(world) ?? world.FindObjectOfType<Session.GameManager>();
}
