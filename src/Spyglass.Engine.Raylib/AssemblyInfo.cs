namespace Spyglass.Engine.Raylib;
