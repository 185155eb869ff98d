using Shamble.Platform.Core;

namespace Shamble.Game.Economy;

/// <summary>A button that opens a web address in the browser; the platform opens only http and https addresses.</summary>
public sealed class OpenUrl : Behaviour
{
    public string url = "";

    public void OpenURL() => World.App.OpenUrl(url);
}
