namespace Spyglass.Game;
