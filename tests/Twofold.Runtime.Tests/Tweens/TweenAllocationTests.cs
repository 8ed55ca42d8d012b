/*
 * Holds TweenRunner.Advance to zero allocations per frame once tweens are running. The test starts
 * a mix of finite and endless tweens, warms up for ten frames and then measures 120 more. Objects,
 * tweens and closures are created before measuring, so only the work of advancing counts.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.Tweens;

public sealed class TweenAllocationTests
{
    [Fact]
    public void Advance_AllocatesNothing_OnceWarm()
    {
        using var scene = new Scene();
        var tweens = scene.Tweens;
        var label = scene.CreateObject("label").AddComponent<Label>();
        var group = scene.CreateObject("group").AddComponent<CanvasGroup>();
        var value = 0f;
        var done = 0;
        var nodes = new Transform[40];
        for (var i = 0; i < nodes.Length; i++)
        {
            nodes[i] = scene.CreateObject("n" + i).Transform;
            // Every kind, several settings, each finishing at a different frame.
            switch (i % 5)
            {
                // Durations grow with the index, from 0.1 s at 0 to 0.8 s at 35, so completions
                // are spread over many frames.
                case 0: tweens.ScaleTo(nodes[i], Vector3.Zero, 0.1f + i * 0.02f).SetEase(Ease.OutBounce).OnComplete(() => done++); break;
                case 1: tweens.PunchScale(nodes[i], new Vector3(0.2f), 1f).SetLoops(-1); break;
                case 2: tweens.MoveLocalY(nodes[i], 150f, 0.5f, true).SetDelay(i * 0.01f).SetLoops(-1, LoopType.Yoyo); break;
                case 3: tweens.MoveLocal(nodes[i], Vector3.One, 0.3f).SetUpdate(true).SetEase(Ease.InOutElastic); break;
                default: tweens.To(nodes[i], () => value, _v => value = _v, 1f, 0.7f).OnStart(() => done++); break;
            }
        }
        tweens.Fade(group, 0f, 2f).SetLoops(-1, LoopType.Yoyo);
        tweens.FadeLabel(label, 0f, 2f).SetLoops(-1);

        // Ten frames are about 0.17 s, enough for undelayed tweens to start and for the shortest
        // to finish.
        for (var i = 0; i < 10; i++) tweens.Advance(1f / 60f, 1f / 60f);
        // One run covers two seconds, so later completions, delayed starts and loop turns fall
        // inside the measured part.
        var allocated = Allocations.Steady(() => { for (var i = 0; i < 120; i++) tweens.Advance(1f / 60f, 1f / 60f); });

        Assert.Equal(0, allocated);
        // Guards against an empty pass: tweens that never ran would allocate nothing either.
        Assert.True(done > 0);
    }
}
