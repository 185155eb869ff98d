using Shamble.Platform.Core;
using Shamble.Platform.Services;

namespace Shamble.Game.Economy;

/// <summary>
/// Starts the social network's analytics and logs the launch event "game init", once per start of
/// the app: a second controller, in the same scene or in a scene loaded again later, removes itself.
/// </summary>
public sealed class SocialController : Behaviour
{
    public const string LaunchEvent = "game init";

    public static SocialController? SharedInstance { get; set; }

    public override void Awake()
    {
        var session = Session.GameSession.Current;
        if (SharedInstance.Alive() || session.LaunchLogged)
        {
            Destroy(this);
            return;
        }
        SharedInstance = this;
        session.LaunchLogged = true;
        var social = World.Services.Social;
        social.Initialize(World.App.Build.SocialAppId, new SocialOptions
        {
            ClientToken = null,
            Cookies = true,
            Logging = true,
            StatusCheck = true,
            ParseMarkup = false,
            FrictionlessRequests = true,
            AuthResponse = null,
            Locale = "en_US",
        });
        social.LogAppEvent(LaunchEvent);
    }
}
