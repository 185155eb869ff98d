using Shamble.Platform.Core;

namespace Shamble.Game.Localisation;

/// <summary>Gives its text label the localised text of <see cref="key"/> at creation, and again whenever the language changes.</summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";

    private LocalizationManager? _texts;

    public override void Start()
    {
        Refresh();
        _texts = LocalizationManager.instance.Alive() ? LocalizationManager.instance : null;
        if (_texts != null)
            _texts.LanguageChanged += Refresh;
    }

    public override void OnDestroy()
    {
        if (_texts != null)
            _texts.LanguageChanged -= Refresh;
    }

    private void Refresh()
    {
        var label = GetComponent<Text>();
        if (label != null)
            label.Value = LocalizationManager.Text(key);
    }
}
