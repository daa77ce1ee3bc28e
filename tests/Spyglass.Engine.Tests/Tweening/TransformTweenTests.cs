/*
 * Checks the tweens that act on transforms and components: punches, shakes, rotations, paths,
 * single-axis moves, colour and fill. A test starts them through the DO methods, steps a
 * TweenWorld through the duration and compares the property with a value worked out by hand. The
 * destruction tests also check ownership: a tween ends with the object or component it is tied to,
 * and this counts as a kill, not as a completion.
 */
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;

namespace Spyglass.Engine.Tests.Tweening;

public class TransformTweenTests
{
    /// <summary>
    /// The scale starts at 2 and the punch adds 0.5, so the peak is 2.5. With elasticity 0 the
    /// swing stays on the upper side, and with 1 it also dips below the start.
    /// </summary>
    [Theory]
    [InlineData(10, 1f)]
    [InlineData(2, 0f)]  // the round's reward punch
    [InlineData(1, 0f)]  // the coin-arrival punch
    public void APunchSwingsAndReturnsExactlyToItsStart(int vibrato, float elasticity)
    {
        using var w = new TweenWorld();
        var t = w.Make();
        t.LocalScale = new Vector2(2, 2);
        t.DOPunchScale(new Vector2(0.5f, 0.5f), 0.4f, vibrato, elasticity);
        float max = float.MinValue, min = float.MaxValue;
        // 400 frames of 1 ms cover the 0.4 s duration, fine enough for a sample to land within
        // 0.01 of the peak.
        for (var i = 0; i < 400; i++)
        {
            w.Host.StepWith(0.001f);
            max = Math.Max(max, t.LocalScale.X);
            min = Math.Min(min, t.LocalScale.X);
        }
        Assert.Equal(new Vector2(2, 2), t.LocalScale);
        Assert.InRange(max, 2.49f, 2.5f);  // the first swing reaches the full punch
        if (elasticity == 0) Assert.Equal(2f, min); // never swings past the start
        else Assert.True(min < 1.9f);
    }

    [Fact]
    public void AShakeMovesAndEndsWhereItStarted_TheSameWayForTheSameSeed()
    {
        // Plays one whole shake in a world of its own and returns the positions seen. The seed
        // goes to the world, so two calls share no state and can differ only through it.
        List<Vector2> Shake(int seed)
        {
            using var w = new TweenWorld(seed);
            var t = w.Make();
            t.LocalPosition = new Vector2(5, 5);
            t.DOShakePosition(0.5f, 3, vibrato: 6);
            var seen = new List<Vector2>();
            for (var i = 0; i < 10; i++) { w.Host.StepWith(0.05f); seen.Add(t.LocalPosition); }
            Assert.Equal(new Vector2(5, 5), t.LocalPosition);
            Assert.All(seen, p => Assert.True(Vector2.Distance(p, new Vector2(5, 5)) <= 3.001f));
            // Guards against a shake that stays put, which would pass the two checks above.
            Assert.Contains(seen, p => Vector2.Distance(p, new Vector2(5, 5)) > 0.5f);
            return seen;
        }
        Assert.Equal(Shake(7), Shake(7));
        Assert.NotEqual(Shake(7), Shake(8));
    }

    /// <summary>
    /// FastBeyond360 covers the plain difference, so 0 to 720 passes 360 halfway. The Fast rows
    /// behave as if the start were first moved by whole turns next to the target: 350 to 10 runs
    /// from -10 and reads 0 halfway, while 10 to 350 runs from 370 and reads 360. The end value is
    /// the one asked for.
    /// </summary>
    [Theory]
    [InlineData(0f, 360f, RotateMode.FastBeyond360, 180f, 360f)]  // a full spin
    [InlineData(0f, 720f, RotateMode.FastBeyond360, 360f, 720f)]
    [InlineData(0f, 360f, RotateMode.Fast, 360f, 360f)]           // already there: no turn
    [InlineData(350f, 10f, RotateMode.Fast, 0f, 10f)]             // through 0, not back round
    [InlineData(10f, 350f, RotateMode.Fast, 360f, 350f)]
    [InlineData(0f, 90f, RotateMode.Fast, 45f, 90f)]
    public void RotationTakesTheModesWay(float from, float to, RotateMode mode, float middle, float end)
    {
        using var w = new TweenWorld();
        var t = w.Make();
        t.LocalRotation = from;
        t.DOLocalRotate(to, 1, mode).SetEase(Ease.Linear);
        w.Run(0.5f);
        Assert.Equal(middle, t.LocalRotation, 1e-3f);
        w.Run(0.5f);
        Assert.Equal(end, t.LocalRotation);
    }

    [Fact]
    public void AnEndlessSpinRestartsEachTurn()
    {
        using var w = new TweenWorld();
        var t = w.Make();
        t.DOLocalRotate(360, 5, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        // One and a half turns at 5 s each. As every loop begins at 0 again, the angle reads 180
        // and not 540.
        w.Run(7.5f);
        Assert.Equal(180f, t.LocalRotation, 1e-3f);
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void PathsStartWhereTheObjectIsAndPassThroughEveryPoint(PathType type)
    {
        using var w = new TweenWorld();
        var t = w.Make();
        var start = new Vector2(0, 0);
        t.Position = start;
        Vector2[] points = [start, new Vector2(100, -250), new Vector2(200, 0), new Vector2(200, 100)];
        t.DOPath(points, 1, type).SetEase(Ease.Linear); // the first point repeats the start, as callers often pass it
        var seen = new List<Vector2>();
        // A frame covers well under one unit of a path some 640 units long, so a sample must fall
        // within 1.5 of each point the path really crosses.
        for (var i = 0; i < 1000; i++) { w.Host.StepWith(0.001f); seen.Add(t.Position); }
        Assert.Equal(points[^1], t.Position);
        foreach (var p in points)
            Assert.True(seen.Min(s => Vector2.Distance(s, p)) < 1.5f, $"the path misses {p}");
        // Constant speed: equal times cover about equal distances, though the segments' lengths differ a lot.
        var steps = seen.Zip(seen.Skip(1), Vector2.Distance).ToArray();
        // A ratio of 1 would be perfectly even speed. Giving each segment the same time would
        // fail, since the last one is 100 long and the others about 269.
        Assert.InRange(steps.Max() / steps.Average(), 1, 1.3);
    }

    /// <summary>
    /// The path is 3 + 1 = 4 units long, so at 0.75 s it has covered 3 and stands on the corner.
    /// With equal time per segment it would already be at (3, 0.5).
    /// </summary>
    [Fact]
    public void ALinearPathIsAtEachPointAtItsShareOfTheLength()
    {
        using var w = new TweenWorld();
        var t = w.Make();
        t.LocalPosition = Vector2.Zero;
        t.DOLocalPath([new Vector2(3, 0), new Vector2(3, 1)], 1, PathType.Linear).SetEase(Ease.Linear);
        w.Run(0.75f);
        Assert.Equal(3f, t.LocalPosition.X, 1e-4f);
        Assert.Equal(0f, t.LocalPosition.Y, 1e-4f);
    }

    /// <summary>
    /// Both tweens run at once on one transform. If the X move wrote back a whole stored vector, it
    /// would undo the Y move.
    /// </summary>
    [Fact]
    public void OneAxisMovesLeaveTheOtherAxisToOthers()
    {
        using var w = new TweenWorld();
        var t = w.Make();
        t.DOMoveX(4, 1);
        t.DOLocalMoveY(-2, 0.5f);
        w.Run(1);
        Assert.Equal(new Vector2(4, -2), t.Position);
    }

    [Fact]
    public void DestroyingTheTargetKillsItsTweens_WithoutCompleting()
    {
        using var w = new TweenWorld();
        var parent = w.Make("Parent");
        var child = GameObject.Create("Child", parent).Transform;
        var other = w.Make("Other");
        var owned = child.GameObject.AddComponent<Swatch>();
        var journal = new List<string>();
        parent.DOMoveX(10, 1).OnComplete(() => journal.Add("parent complete")).OnKill(() => journal.Add("parent kill"));
        child.DOScale(3, 1).OnComplete(() => journal.Add("child complete"));
        owned.DOFade(0, 1).OnKill(() => journal.Add("fade kill"));
        DOTween.Sequence(parent.GameObject).AppendInterval(1).OnKill(() => journal.Add("sequence kill"));
        var survivor = other.DOMoveX(10, 1);
        w.Run(0.25f);
        parent.GameObject.Destroy(); // takes effect at the end of the next frame
        w.Run(0.25f);
        // Read only after the frame in which the destruction takes effect, since the tween can
        // still move the object during that frame.
        var frozen = parent.Position;
        w.Run(1);
        Assert.Equal(frozen, parent.Position);
        // Sorting the journal leaves the order of the kills open. The absence of both complete
        // entries is part of the check.
        Assert.Equal(["fade kill", "parent kill", "sequence kill"], journal.Order());
        Assert.False(survivor.IsActive());  // ran to its end
        Assert.Equal(10f, other.Position.X);
        Assert.Equal(0, w.Game.Tweens.ActiveCount);
        // Tweens asked for on a destroyed object are born dead.
        Assert.False(parent.DOMoveY(1, 1).IsActive());
    }

    [Fact]
    public void DestroyingOneComponentKillsOnlyItsTweens()
    {
        using var w = new TweenWorld();
        var t = w.Make();
        var swatch = t.GameObject.AddComponent<Swatch>();
        var fade = swatch.DOFade(0, 1);
        var move = t.DOMoveX(1, 1);
        // The fade is tied to the component and the move to the transform, so only the fade may
        // end although both sit on one object.
        swatch.DestroySelf();
        w.Run(0.25f);
        Assert.False(fade.IsActive());
        Assert.True(move.IsActive());
    }

    [Fact]
    public void FadeTouchesOnlyAlpha_ColourAndFillReachTheirEnds()
    {
        using var w = new TweenWorld();
        var swatch = w.Make().GameObject.AddComponent<Swatch>();
        swatch.Color = new Color(1, 0.5f, 0.25f, 1);
        swatch.DOFade(0, 1).SetEase(Ease.Linear);
        w.Run(0.5f);
        // The fade has to read the current colour each frame and replace only alpha; writing back
        // a colour stored at its start would bring red back to 1.
        swatch.Color = swatch.Color with { R = 0 }; // someone else recolours meanwhile
        w.Run(0.5f);
        Assert.Equal(new Color(0, 0.5f, 0.25f, 0), swatch.Color);

        swatch.DOColor(Color.White, 0.5f);
        swatch.DOFillAmount(3, 0.5f); // kept within 0..1
        w.Run(0.5f);
        Assert.Equal(Color.White, swatch.Color);
        Assert.Equal(1f, swatch.FillAmount);
    }

    /// <summary>
    /// A bare target for the colour and fill tweens. Its setters store what they get, so the limit
    /// of 1 seen for a fill of 3 comes from the tween.
    /// </summary>
    private sealed class Swatch : Component, IColorTweenTarget, IFillTweenTarget
    {
        public Color Color { get; set; } = Color.White;
        public float FillAmount { get; set; }
    }
}
