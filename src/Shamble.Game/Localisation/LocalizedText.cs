using Shamble.Platform.Core;

namespace Shamble.Game.Localisation;

/// <summary>Gives its text label the localised text of <see cref="key"/> once, at creation.</summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";

    public override void Start()
    {
        var label = GetComponent<Text>();
        if (label != null)
            label.Value = LocalizationManager.Text(key);
    }
}
