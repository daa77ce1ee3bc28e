namespace Spyglass.Desktop.Tests;

/// <summary>Tests that swap the process's Console.Out or Console.Error: run one at a time, or one catches what another writes.</summary>
[CollectionDefinition(Name)]
public sealed class ConsoleSwapping
{
    public const string Name = "Console swapping";
}
