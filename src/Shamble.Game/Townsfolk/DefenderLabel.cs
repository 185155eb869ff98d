using Shamble.Platform.Core;

namespace Shamble.Game.Townsfolk;

using Shamble.Game.Townsfolk.EngineStandIns;

/// <summary>The floating label over a defender: its first child holds the text.</summary>
public static class DefenderLabel
{
    public static void SetText(GameObject? label, string text)
    {
        if (!label.Alive() || label!.Transform.ChildCount == 0)
            return;
        var holder = label.Transform.GetChild(0).GameObject.GetComponent<Text>();
        if (holder != null)
            holder.Value = text;
    }

    public static string? GetText(GameObject? label)
    {
        if (!label.Alive() || label!.Transform.ChildCount == 0)
            return null;
        return label.Transform.GetChild(0).GameObject.GetComponent<Text>()?.Value;
    }
}
