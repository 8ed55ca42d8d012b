using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>
/// Play that goes on for hours must not keep the garbage collector busy: once warm, frames of shots and
/// merges allocate only what the physics engine does inside its step, and the score texts that changed.
/// </summary>
public sealed class FrameAllocationTests
{
    [Fact]
    public void ShotsAndMerges_AllocateNothingBeyondThePhysicsAndTheNewScoreTexts_OnceWarm()
    {
        using var play = new Play();
        // Warm: pools, tweens and the engine's own stores grow to what play needs.
        for (var r = 0; r < 6; r++) play.Round();

        // The engine now and then allocates on its own outside its step too (when a moving body is parked
        // and made static), so, as with Allocations.Steady, the quietest round counts: what the game itself
        // allocates for a shot or a merge shows in every round.
        var quietest = long.MaxValue;
        for (var r = 0; r < 6; r++)
        {
            var score0 = play.g.gm.curScore;
            var round = play.Round();
            Assert.True(play.g.gm.isPlaying, "the game was lost mid-test");
            Assert.True(round.shot, "the waiting cube was shot");
            Assert.True(round.chain, "the two merges of a round make a chain");
            Assert.True(play.g.gm.curScore >= score0 + 4 + 16, "both pairs merged");
            quietest = Math.Min(quietest, round.gameBytes - round.physicsBytes - round.textBytes);
        }
        Assert.True(quietest <= 0, $"{quietest} bytes a round beyond the physics and the new score texts");
    }

    readonly record struct RoundResult(bool shot, bool chain, long gameBytes, long physicsBytes, long textBytes);

    /// <summary>A game on an empty board, with the bytes the physics engine allocates in its steps counted apart.</summary>
    sealed class Play : IDisposable
    {
        const int roundFrames = 150;
        public readonly TestGame g;
        readonly Label _score;
        readonly Label _best;
        long _stepStart;
        long _physicsBytes;

        public Play()
        {
            // Ads on and answering at once, so no failed load keeps retrying in the background.
            g = new TestGame(7, new GameSceneOptions { analyticsAvailable = false, adLatency = 0.1f, levels = new[] { new LevelDataAsset() } });
            Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy));
            var world = g.scene.physics.world;
            world.PreStep += _ => _stepStart = GC.GetAllocatedBytesForCurrentThread();
            world.PostStep += _ => _physicsBytes += GC.GetAllocatedBytesForCurrentThread() - _stepStart;
            _score = g.gm.uiManagerScript!.scoreText!;
            _best = g.gm.uiManagerScript!.bestScoreText!;
        }

        /// <summary>
        /// The board is cleared; two pairs of equal cubes are pushed together a moment apart (a chain of two
        /// merges, each with its score label, the score's bounce and the chain count); the waiting cube is
        /// aimed and shot with the pointer, and the next one is brought and grows in.
        /// </summary>
        public RoundResult Round()
        {
            _physicsBytes = 0;
            long gameBytes = 0, textBytes = 0;
            var shownScore = _score.text;
            var shownBest = _best.text;
            bool shot = false, chain = false, released = false;
            var input = g.scene.input;
            for (var f = 0; f < roundFrames; f++)
            {
                var aimable = g.touch.targetCube != null && !g.touch.isBusy;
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
                if (released && g.touch.targetCube == null) shot = true;
                if (g.gm.uiManagerScript!.combo >= 2) chain = true;
                if (!ReferenceEquals(_score.text, shownScore)) { shownScore = _score.text; textBytes += StringBytes(shownScore); }
                if (!ReferenceEquals(_best.text, shownBest)) { shownBest = _best.text; textBytes += StringBytes(shownBest); }
            }
            return new RoundResult(shot, chain, gameBytes, _physicsBytes, textBytes);
        }

        /// <summary>Everything on the board goes back to its pool, except the cube waiting to be shot.</summary>
        void ClearBoard()
        {
            var cubes = g.spawner.existCubes;
            for (var i = cubes.Count - 1; i >= 0; i--)
            {
                if (i >= cubes.Count) continue;
                var go = cubes[i].gameObject;
                if (go != g.touch.targetCube) go.SetActive(false);
            }
        }

        /// <summary>Two cubes of a value on one side of the board, the far one sent into the near one.</summary>
        void PushPair(long _value, float _x)
        {
            var near = g.spawner.SpawnCube(new Vector3(_x, 0.55f, 4f), _value);
            near.transform.localScale = new Vector3(1.1f);
            var far = g.spawner.SpawnCube(new Vector3(_x, 0.55f, 5.6f), _value);
            far.transform.localScale = new Vector3(1.1f);
            far.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, -5f);
        }

        /// <summary>What one string of this text costs, measured rather than assumed.</summary>
        static long StringBytes(string _text)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var copy = new string(_text.AsSpan());
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            GC.KeepAlive(copy);
            return bytes;
        }

        public void Dispose() => g.Dispose();
    }
}
