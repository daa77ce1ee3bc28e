namespace Spyglass.Testing;
