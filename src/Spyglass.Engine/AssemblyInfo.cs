namespace Spyglass.Engine;
