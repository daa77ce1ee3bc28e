namespace Spyglass.ContentBuilder.Levels;

public static class LevelsCommand
{
    public static int Run(string[] args) => 0;
}
