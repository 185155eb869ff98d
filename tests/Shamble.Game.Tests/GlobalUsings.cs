// The game and its tests use the engine's widgets everywhere.
global using Shamble.Platform.UI;
