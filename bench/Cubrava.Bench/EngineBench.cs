using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cubrava.Engine;

namespace Cubrava.Bench;

/// <summary>
/// One frame of a scene shaped like the game screen in steady play: 2,056 pooled objects kept
/// inactive, about 150 active sprites (the board and the pieces), an interface canvas, 20 running
/// tweens and 10 routines. The goal is well under half a millisecond and no allocation per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineBench
{
    public const int PooledObjects = 2056;
    public const int ActiveSprites = 150;
    public const int RunningTweens = 20;
    public const int RunningRoutines = 10;

    private GameEngine engine_ = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Terminal = LogTerminal.Off;
        engine_ = BuildGameScreen();

        // Reach the steady state: starts done, tweens begun, lists at their final capacity.
        for (int i = 0; i < 300; i++)
        {
            engine_.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void Step() => engine_.Step(1f / 60f);

    /// <summary>Builds the scene and returns its engine, ready to step.</summary>
    public static GameEngine BuildGameScreen()
    {
        var engine = new GameEngine(new EngineOptions());
        var sprite = new Sprite("Block", 4, 4, new uint[16]);

        var cameraObject = new SceneObject("Main Camera");
        cameraObject.AddComponent<Camera>();

        // The pools: templates built once and parked inactive under a persistent root.
        var poolRoot = new SceneObject("Pools");
        for (int i = 0; i < PooledObjects; i++)
        {
            var o = new SceneObject("Block", poolRoot);
            o.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = sprite;
                r.SortingLayerName = "Game";
            });
            o.AddComponent<PooledBehaviour>();
            o.SetActive(false);
        }

        // The board and the pieces on it.
        var board = new SceneObject("Board");
        var sprites = new List<SceneObject>();
        for (int i = 0; i < ActiveSprites; i++)
        {
            var o = new SceneObject($"Block [{i / 8}, {i % 8}]", board);
            o.LocalPosition = new Vector3((i % 8 - 3.5f) * 1.2f, (i / 8 - 3.5f) * 1.2f, 0);
            o.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = sprite;
                r.SortingLayerName = "Game";
                r.SortingOrder = i;
            });
            if (i % 10 == 0)
            {
                o.AddComponent<PooledBehaviour>();
            }

            sprites.Add(o);
        }

        for (int i = 0; i < RunningTweens; i++)
        {
            var o = sprites[i * 7];
            switch (i % 4)
            {
                case 0:
                    o.ScaleTo(new Vector3(1.2f, 1.2f, 1), 0.5f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    o.LocalMoveTo(o.LocalPosition + new Vector3(0, 0.3f, 0), 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case 2:
                    o.RotateTo(360f, 2f).SetLoops(-1).SetEase(Ease.Linear);
                    break;
                default:
                    o.GetComponent<SpriteRenderer>()!.FadeTo(0.3f, 0.4f).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }

        var ticker = new SceneObject("Ticker").AddComponent<RoutineHost>();
        for (int i = 0; i < RunningRoutines; i++)
        {
            ticker.StartRoutine(i % 2 == 0 ? ticker.EveryFrame() : ticker.Timed(0.05f + i * 0.01f));
        }

        // The interface: a canvas with a score label, a few buttons and a fill bar.
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        for (int i = 0; i < 6; i++)
        {
            var b = new SceneObject($"Button{i}", canvasObject);
            b.AddComponent<RectTransform>().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-300 + i * 120, -100), new Vector2(100, 100));
            b.AddComponent<Image>();
            b.AddComponent<Button>();
        }

        var score = new SceneObject("Score", canvasObject);
        score.AddComponent<RectTransform>().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -250), new Vector2(0, 120));
        score.AddComponent<Label>(l => l.Text = "0");
        return engine;
    }

    /// <summary>A behaviour with a per-frame update, as most pooled templates have.</summary>
    public sealed class PooledBehaviour : Component
    {
        public float Accumulated;

        protected override void OnUpdate() => Accumulated += Engine.Time.DeltaTime;
    }

    /// <summary>Runs routines that tick every frame or wait a while, reusing its wait objects.</summary>
    public sealed class RoutineHost : Component
    {
        public int Ticks;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public IEnumerator Timed(float seconds)
        {
            var wait = Wait.Seconds(seconds);
            while (true)
            {
                Ticks++;
                yield return wait;
            }
        }
    }
}
