/*
 * Grows one randomly drawn figure from nothing on each enable and hides it again on disable, with
 * selecetedRobot carrying the choice between the two.
 */
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;

namespace Spyglass.Game.Map;

/// <summary>A decoration that shows one of its figures, picked at random each time it appears.</summary>
public sealed class SwitchRobots : Behaviour
{
    public List<GameObject> robots = [];
    public int selecetedRobot;

    protected override void OnEnable()
    {
        if (robots.Count == 0) return;
        selecetedRobot = Game.Random.Range(0, 3);
        // A draw past the end falls back to the last figure: with two figures, 2 becomes 1.
        if (selecetedRobot >= robots.Count) selecetedRobot = robots.Count - 1;
        var robot = robots[selecetedRobot];
        robot.SetActive(true);
        robot.Transform.LocalScale = Vector2.Zero;
        robot.Transform.DOScale(1, 0.2f);
    }

    protected override void OnDisable()
    {
        if (selecetedRobot >= 0 && selecetedRobot < robots.Count) robots[selecetedRobot].SetActive(false);
    }
}
