// The engine's widgets have landed in Shamble.Platform.UI, which GlobalUsings.cs imports for
// the whole game. This namespace only remains while some files still import it.
namespace Shamble.Game.Session.PendingWidgets;

internal static class WidgetsMoved
{
}
