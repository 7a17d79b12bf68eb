using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.App;
using Engine.Tweening;

namespace Bench;

/// <summary>
/// Cost of the tween tick with many running tweens, and of making and dropping tweens:
/// `dotnet run -c Release --project bench -- --filter '*TweenBench*'`.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private TestHost _host = null!;
    private TweenManager _tweens = null!;
    private Transform[] _objects = null!;

    [Params(100, 1000)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(new BuildList().Add("bench", () => { }), "bench");
        _tweens = _host.Runtime.Tweens;
        _objects = new Transform[Tweens];
        for (int i = 0; i < Tweens; i++)
        {
            var t = new GameObject("o" + i).Transform;
            _objects[i] = t;
            // A mix like a race: moves, shortest-path turns, pulsing scales, a few sequences.
            switch (i % 4)
            {
                case 0: t.TweenMove(new Vector3(i, 1f, 2f), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenRotate(new Vector3(0f, 170f, 0f), 0.7f).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.TweenScale(1.3f, 0.4f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                default:
                    Tween.Sequence().Append(t.TweenMoveY(2f, 0.3f)).Join(t.TweenLookAt(Vector3.Zero, 0.3f))
                        .AppendInterval(0.1f).Append(t.TweenMoveY(0f, 0.3f)).SetLoops(-1);
                    break;
            }
        }
        _tweens.UpdateFrame(1f / 60f, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame's tick of every running tween.</summary>
    [Benchmark]
    public void Tick() => _tweens.UpdateFrame(1f / 60f, 1f / 60f);

    /// <summary>Making a tween, ticking it to its end and dropping it (pooled after the first round).</summary>
    [Benchmark]
    public void MakeRunDrop()
    {
        var t = _objects[0];
        for (int i = 0; i < 100; i++) t.TweenMoveX(i, 0f);
        _tweens.UpdateFrame(1f / 60f, 1f / 60f);
    }
}
