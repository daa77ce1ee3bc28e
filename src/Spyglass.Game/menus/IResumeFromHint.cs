namespace Spyglass.Game.Menus;

/// <summary>The round screen that the no-hints window paused; the window's close lets it run again.</summary>
public interface IResumeFromHint
{
    void ResumeFromHint();
}
