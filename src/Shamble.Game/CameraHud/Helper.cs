using Shamble.Platform.Core;

namespace Shamble.Game.CameraHud;

public static class Helper
{
    /// <summary>
    /// The first object named <paramref name="name"/> among <paramref name="go"/> and its active
    /// descendants, depth first in sibling order; null when none has the name.
    /// </summary>
    public static GameObject? FindInChildren(GameObject go, string name)
    {
        if (go.Name == name)
            return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy)
                continue;
            var found = FindInChildren(child, name);
            if (found != null)
                return found;
        }
        return null;
    }
}
