using System.Collections;
using Shamble.Platform.Core;

namespace Shamble.Game.Localisation;

/// <summary>Waits, a frame at a time, until the text table is loaded; a screen can hold its start on it.</summary>
public sealed class StartupLocalizationManager : Behaviour
{
    public override void Awake() => StartCoroutine(WaitForTexts());

    private static IEnumerator WaitForTexts()
    {
        while (!LocalizationManager.instance.Alive() || !LocalizationManager.instance!.GetIsReady())
            yield return null;
    }
}
