using Shamble.Platform.Core;

namespace Shamble.Game.Tests;

/// <summary>Finds objects by name in a tree, switched-off ones included (the game's own search skips those).</summary>
internal static class SceneSearch
{
    public static GameObject? FindInactive(Transform t, string name)
    {
        if (t.GameObject.Name == name)
            return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindInactive(t.GetChild(i), name) is { } found)
                return found;
        return null;
    }
}
