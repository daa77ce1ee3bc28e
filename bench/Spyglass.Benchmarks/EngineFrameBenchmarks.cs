/*
 * Times one `RunFrame` of an engine whose load stays level from frame to frame. `Setup` registers
 * `Build` as scene 0, adds a frame system and a renderer callback, boots, then runs 240 frames
 * before anything is measured. `Build` keeps the transforms in one list and picks by index which
 * get a coroutine, a tween or a sequence. The loops must stay endless, because finished work would
 * make later frames cheaper than earlier ones.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spyglass.Engine;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.Tweening;

namespace Spyglass.Benchmarks;

/// <summary>
/// One steady-state frame: 2,000 objects (20 roots of 99 children), 500 running tweens (450 endless
/// tweeners of every kind and 50 endless two-step sequences) and 200 running coroutines (half yielding
/// null, half waiting 0.1 s), each on a behaviour that also has an Update; one frame system and a
/// renderer callback take their turns as the UI and the window will.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private const float Frame = 1 / 60f;
    private GameInstance game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new GameInstance(new GameOptions { RandomSeed = 1 });
        game.Scenes.Register(0, "Bench", Build);
        game.AddSystem(new IdleSystem());
        game.Renderer = static _ => { };
        game.Boot();
        // Past every first-frame start and first allocation of the lists.
        for (var i = 0; i < 240; i++) game.RunFrame(Frame);
        // 450 tweens plus 50 sequences, each sequence counting once without its inner tweens.
        // Checked after 4 simulated seconds, so a tween that ended early is caught too.
        if (game.Tweens.ActiveCount != 500) throw new InvalidOperationException($"expected 500 tweens, found {game.Tweens.ActiveCount}");
    }

    [Benchmark]
    public void OneFrame() => game.RunFrame(Frame);

    private static void Build(Scene scene)
    {
        // Each root is followed by its 99 children, so roots sit at 0, 100, up to 1900.
        var objects = new List<Transform>(2000);
        for (var r = 0; r < 20; r++)
        {
            var root = scene.CreateRoot($"Root{r}").Transform;
            objects.Add(root);
            for (var c = 0; c < 99; c++)
            {
                var child = GameObject.Create($"Child{c}", root).Transform;
                child.LocalPosition = new Vector2(c, r);
                objects.Add(child);
            }
        }

        for (var i = 0; i < 200; i++) objects[i * 10 + 1].GameObject.AddComponent<Ticker>().Waits = i % 2 == 1;

        for (var i = 0; i < 450; i++)
        {
            // Indices 2, 6, up to 1798: never a root, and never the same object twice.
            var t = objects[i * 4 + 2];
            Tween tween = (i % 9) switch
            {
                0 => t.DOLocalMove(new Vector2(5, 5), 1).SetRelative(),
                1 => t.DOScale(1.2f, 0.5f).SetEase(Ease.InOutCubic),
                2 => t.DOLocalRotate(360, 5, RotateMode.FastBeyond360).SetEase(Ease.Linear),
                3 => t.DOPunchScale(new Vector2(0.1f, 0.1f), 0.4f, 2, 0),
                4 => t.DOShakePosition(0.3f, 2, 5),
                5 => t.DOLocalPath([new Vector2(10, 0), new Vector2(10, 10), new Vector2(0, 10)], 2, PathType.CatmullRom),
                6 => t.DOMoveY(50, 0.75f).SetRelative().SetEase(Ease.InBounce),
                7 => t.DOLocalMoveX(3, 0.2f).SetEase(Ease.OutElastic).SetUpdate(true),
                _ => t.Game.Tweens.To(() => t.LocalScale.X, x => t.LocalScale = new Vector2(x, x), 0.5f, 1).SetEase(Ease.Flash),
            };
            // With nine kinds and alternating parity, each kind gets 25 yoyo and 25 restart loops.
            tween.SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
        }
        for (var i = 0; i < 50; i++)
        {
            // Indices 1803 to 1999, past the last single tween's 1798, so no object has both a
            // sequence and a single tween.
            var t = objects[1800 + i * 4 + 3];
            DOTween.Sequence(t)
                .Append(t.DOScale(1.1f, 0.3f))
                .Append(t.DOScale(1f, 0.3f))
                .AppendCallback(static () => { })
                .SetLoops(-1);
        }
    }

    private sealed class IdleSystem : IFrameSystem
    {
        public int Frames;
        public void OnInput() => Frames++;
        public void OnLayout() => Frames++;
        public void OnDraw() => Frames++;
        public void OnEndOfFrame() => Frames++;
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Shared by all tickers, so waiting creates no new object per yield.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.1f);
        public bool Waits;
        public int Frames;

        protected override void Start() => StartCoroutine(Run());

        protected override void Update() => Frames++;

        private IEnumerator Run()
        {
            while (true)
            {
                Frames++;
                // `Waits` is read on each pass, not once, so it can be set after `AddComponent`
                // returns.
                yield return Waits ? Wait : null;
            }
        }
    }
}
