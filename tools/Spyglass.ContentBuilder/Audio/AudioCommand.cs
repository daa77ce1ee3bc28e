namespace Spyglass.ContentBuilder.Audio;

public static class AudioCommand
{
    public static int Run(string[] args) => 0;
}
