// Every part of the game draws its HUD with the engine's widgets.
global using Shamble.Platform.UI;
