/*
 * Checks the order in which one engine frame runs its parts. A frame system, a behaviour with a
 * coroutine, a tween and the renderer hook write into one shared list. A first step gets start-up
 * out of the way, then the list is cleared and the second frame is compared whole. Layout throws
 * in that frame, so the same list shows that the parts after it still ran.
 */
using System.Collections;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;

namespace Spyglass.Engine.Tests;

public class GameFrameTests
{
    private sealed class Journal : IFrameSystem
    {
        public readonly List<string> Lines = new();
        public bool ThrowOnLayout;
        public void OnInput() => Lines.Add("input");
        public void OnLayout()
        {
            // Written before the throw, so the failing part still has its place in the list.
            Lines.Add("layout");
            if (ThrowOnLayout) throw new InvalidOperationException("layout broke");
        }
        public void OnDraw() => Lines.Add("draw");
        public void OnEndOfFrame() => Lines.Add("end");
    }

    private sealed class Probe : Behaviour
    {
        public List<string> Lines = null!;
        protected override void Update() => Lines.Add("update");
        protected override void LateUpdate() => Lines.Add("late");
        public IEnumerator Ticks() { while (true) { Lines.Add("coroutine"); yield return null; } }
    }

    [Fact]
    public void OneFrameRunsEveryPartInOrder_AndAFailingSystemDoesNotStopTheRest()
    {
        using var host = TestScenes.Host();
        // The layout error has to land in FrameErrors, which is read at the end, and not escape
        // from Step.
        host.ThrowOnFrameErrors = false;
        var journal = new Journal();
        host.Game.AddSystem(journal);
        host.Game.Renderer = _ => journal.Lines.Add("render");
        var probe = GameObject.Create("P", host.Game.Scenes.Loaded[0].Find("Root")!.Transform).AddComponent<Probe>();
        probe.Lines = journal.Lines;
        probe.StartCoroutine(probe.Ticks());
        var x = 0f;
        host.Game.Tweens.To(() => x, v => x = v, 1, 10).OnUpdate(() => journal.Lines.Add("tween"));
        host.Step();
        journal.Lines.Clear();
        journal.ThrowOnLayout = true;
        host.Step();
        Assert.Equal(["input", "update", "coroutine", "tween", "late", "layout", "draw", "render", "end"], journal.Lines);
        Assert.Single(host.FrameErrors);
    }
}
