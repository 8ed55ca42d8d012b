/*
 * Tests the particle calculations directly, with fixed seeds and ages and no window. World and
 * Canvas return whether a numbered particle is alive at an age, and hand out its state through the
 * last argument. Since nothing is stepped from frame to frame, the tests can ask for any age in
 * any order.
 */
using Twofold.Desktop.Rendering;
using Twofold.Game;
using Twofold.Runtime;

namespace Twofold.Desktop.Tests.Rendering;

public sealed class ParticlesTests
{
    [Theory]
    [InlineData(EffectKind.MergeBurst)]
    [InlineData(EffectKind.Explosion)]
    [InlineData(EffectKind.Sparkle)]
    [InlineData(EffectKind.Confetti)]
    public void A_particle_depends_only_on_kind_seed_index_and_age(EffectKind _kind)
    {
        for (var i = 0; i < 20; i++)
        {
            // Two identical calls must agree in both result and particle, which a random generator
            // carried over between calls would break.
            var a = Particles.World(_kind, 1234, i, 0.37f, 1f, 1.5f, out var p);
            var b = Particles.World(_kind, 1234, i, 0.37f, 1f, 1.5f, out var q);
            Assert.Equal(a, b);
            Assert.Equal(p, q);
        }
    }

    [Fact]
    public void Nothing_is_left_of_an_effect_once_its_duration_is_over()
    {
        foreach (var kind in Enum.GetValues<EffectKind>())
            for (var i = 0; i < 30; i++)
            {
                // The end is exclusive: at age 1 of 1 a particle is already gone.
                Assert.False(Particles.World(kind, 7, i, 1.0f, 1f, 1.5f, out _));
                Assert.False(Particles.Canvas(kind, 7, i, 2.5f, 2f, new(540, 960), 1.5f, true, GameCanvas.Size, out _));
            }
    }

    [Fact]
    public void Burst_shards_fly_outward_and_different_seeds_scatter_differently()
    {
        // The same shard at two ages, then at the later age with only the seed changed.
        Particles.World(EffectKind.MergeBurst, 1, 3, 0.05f, 1f, 1.5f, out var early);
        Particles.World(EffectKind.MergeBurst, 1, 3, 0.4f, 1f, 1.5f, out var later);
        Particles.World(EffectKind.MergeBurst, 2, 3, 0.4f, 1f, 1.5f, out var other);
        Assert.True(later.Position.Length() > early.Position.Length());
        Assert.NotEqual(later.Position, other.Position);
    }

    [Fact]
    public void Confetti_over_the_canvas_starts_above_the_top_and_falls()
    {
        var alive = 0;
        for (var i = 0; i < 60; i++)
        {
            // Only particles alive at both ages can be compared for falling.
            if (!Particles.Canvas(EffectKind.Confetti, 9, i, 1.4f, 3f, new(540, 960), 1f, true, GameCanvas.Size, out var a)) continue;
            if (!Particles.Canvas(EffectKind.Confetti, 9, i, 1.9f, 3f, new(540, 960), 1f, true, GameCanvas.Size, out var b)) continue;
            alive++;
            // The canvas width of 1080 with 100 units of drift allowed on either side.
            Assert.InRange(a.Position.X, -100f, 1180f);
            Assert.True(b.Position.Y < a.Position.Y);
        }
        // Keeps the loop from passing with hardly any particle compared.
        Assert.True(alive > 20);
        for (var i = 0; i < 60; i++)
            if (Particles.Canvas(EffectKind.Confetti, 9, i, 0f, 3f, new(540, 960), 1f, true, GameCanvas.Size, out var start))
                Assert.True(start.Position.Y > 1920f);
    }
}
