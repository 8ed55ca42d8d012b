/*
 * Checks how ParticleEffect.Age follows scene time: a one-shot effect keeps ageing past its
 * duration, while a looping one wraps back to zero. The tests put a 2.5 second effect in a bare
 * scene and step it at 60 frames a second.
 */
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class ParticleEffectTests
{
    static ParticleEffect Effect(Scene _scene, bool _loop)
    {
        var fx = _scene.CreateObject("Fx").AddComponent<ParticleEffect>();
        fx.duration = 2.5f;
        fx.loop = _loop;
        return fx;
    }

    [Theory]
    [InlineData(false, 600, 10f)]
    [InlineData(true, 600, 0f)]
    [InlineData(true, 90, 1.5f)]
    public void Age_RunsOn_OrStartsOverEachDuration_WhenLooping(bool _loop, int _frames, float _expected)
    {
        var scene = new Scene();
        var fx = Effect(scene, _loop);
        for (var i = 0; i < _frames; i++) scene.Step(1f / 60f);
        Assert.Equal(_expected, fx.Age, 2);
    }

    /// <summary>
    /// Phase counts as a fraction of the duration: 0.5 of 2.5 s starts the age at 1.25, 60 frames
    /// bring it to 2.25, and 60 more reach 3.25, which wraps to 0.75.
    /// </summary>
    [Fact]
    public void ALoopingEffectsPhase_StartsItPartWayThroughItsCycle()
    {
        var scene = new Scene();
        var fx = Effect(scene, true);
        fx.phase = 0.5f;
        for (var i = 0; i < 60; i++) scene.Step(1f / 60f);
        Assert.Equal(2.25f, fx.Age, 2);
        for (var i = 0; i < 60; i++) scene.Step(1f / 60f);
        Assert.Equal(0.75f, fx.Age, 2);
    }

    [Fact]
    public void ALoopingEffect_IsAlwaysWithinItsDuration_SoItNeverStopsShowing()
    {
        var scene = new Scene();
        var fx = Effect(scene, true);
        for (var i = 0; i < 1000; i++)
        {
            scene.Step(1f / 60f);
            Assert.InRange(fx.Age, 0f, fx.duration);
        }
    }
}
