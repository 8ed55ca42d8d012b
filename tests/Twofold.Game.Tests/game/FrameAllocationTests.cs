using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>
/// Play that goes on for hours must not keep the garbage collector busy: once warm, frames of shots and
/// merges allocate only what the physics engine does, its islands and contact lists growing with the heap.
/// A new score, best score and chain count each round are shown without a new string.
/// </summary>
[Collection(AloneCollection.name)]
public sealed class FrameAllocationTests
{
    [Fact]
    public void ShotsAndMerges_AllocateNothingBeyondThePhysics_OnceWarm()
    {
        using var play = new Play();
        // Warm: pools, tweens and the engine's own stores grow to what play needs.
        for (var r = 0; r < 6; r++) play.Round();

        for (var r = 0; r < 6; r++)
        {
            var score0 = play.g.Gm.curScore;
            var best0 = play.g.Gm.bestScore;
            var round = play.Round();
            Assert.True(play.g.Gm.isPlaying, "the game was lost mid-test");
            Assert.True(round.Shot, "the waiting cube was shot");
            Assert.True(round.Chain, "the two merges of a round make a chain");
            Assert.True(play.g.Gm.curScore >= score0 + 4 + 16, "both pairs merged");
            Assert.True(play.g.Gm.bestScore > best0, "each round beats the best score, so its label changes too");
            Assert.True(round.GameBytes - round.PhysicsBytes <= 0, $"round {r}: {round.GameBytes - round.PhysicsBytes} bytes beyond the physics");
        }
        Assert.Equal(GameConstant.FormatLong(play.g.Gm.curScore), play.g.Gm.UiManagerScript!.scoreText!.Text);
        Assert.Equal("Best: " + GameConstant.FormatLong(play.g.Gm.bestScore), play.g.Gm.UiManagerScript!.bestScoreText!.Text);
    }

    readonly record struct RoundResult(bool Shot, bool Chain, long GameBytes, long PhysicsBytes);

    /// <summary>A game on an empty board, with the bytes the physics engine allocates in its steps counted apart.</summary>
    sealed class Play : IDisposable
    {
        const int _roundFrames = 150;
        public readonly TestGame g;

        public Play()
        {
            // Ads on and answering at once, so no failed load keeps retrying in the background.
            g = new TestGame(7, new GameSceneOptions { analyticsAvailable = false, adLatency = 0.1f, levels = new[] { new LevelDataAsset() } });
            Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        }

        /// <summary>
        /// The board is cleared; two pairs of equal cubes are pushed together a moment apart (a chain of two
        /// merges, each with its score label, the score's bounce and the chain count); the waiting cube is
        /// aimed and shot with the pointer, and the next one is brought and grows in.
        /// </summary>
        public RoundResult Round()
        {
            var physics = g.Scene.Physics;
            var engine0 = physics.EngineAllocatedBytes;
            long gameBytes = 0;
            bool shot = false, chain = false, released = false;
            var input = g.Scene.Input;
            for (var f = 0; f < _roundFrames; f++)
            {
                var aimable = g.Touch.targetCube != null && !g.Touch.isBusy;
                if (f == 30 && aimable) input.Press(new Vector2(540, 300));
                if (f == 32 && aimable) input.Move(new Vector2(560, 300));
                if (f == 34 && aimable) { input.Release(new Vector2(560, 300)); released = true; }

                var before = GC.GetAllocatedBytesForCurrentThread();
                if (f == 0) ClearBoard();
                if (f == 1) PushPair(2, -1.8f);
                if (f == 12) PushPair(8, 1.8f);
                g.app.StepFrame();
                var dd = GC.GetAllocatedBytesForCurrentThread() - before;
                gameBytes += dd;

                // The test's own bookkeeping stays outside the measured part of the frame.
                if (released && g.Touch.targetCube == null) shot = true;
                if (g.Gm.UiManagerScript!.Combo >= 2) chain = true;
            }
            return new RoundResult(shot, chain, gameBytes, physics.EngineAllocatedBytes - engine0);
        }

        /// <summary>Everything on the board goes back to its pool, except the cube waiting to be shot.</summary>
        void ClearBoard()
        {
            var cubes = g.Spawner.existCubes;
            for (var i = cubes.Count - 1; i >= 0; i--)
            {
                if (i >= cubes.Count) continue;
                var go = cubes[i].GameObject;
                if (go != g.Touch.targetCube) go.SetActive(false);
            }
        }

        /// <summary>Two cubes of a value on one side of the board, the far one sent into the near one.</summary>
        void PushPair(long _value, float _x)
        {
            var near = g.Spawner.SpawnCube(new Vector3(_x, 0.55f, 4f), _value);
            near.Transform.LocalScale = new Vector3(1.1f);
            var far = g.Spawner.SpawnCube(new Vector3(_x, 0.55f, 5.6f), _value);
            far.Transform.LocalScale = new Vector3(1.1f);
            far.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -5f);
        }

        public void Dispose() => g.Dispose();
    }
}
