using Shamble.Platform.Core;

// A stand-in for the engine's text label until the UI service lands. The townsfolk files import
// this namespace inside their own namespace, so they bind to it first; delete this file and the
// imports when the engine's label exists.
namespace Shamble.Game.Townsfolk.EngineStandIns;

public sealed class Text : Component
{
    public string Value { get; set; } = "";
}
