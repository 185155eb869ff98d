namespace Shamble.Platform.Services;

/// <summary>How a showing of a video advert ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
