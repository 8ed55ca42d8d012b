using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>Many games of random shots on the real scene: the board's invariants hold throughout.</summary>
public sealed class SoakTests
{
    [Fact]
    public void TwoHundredRandomGames_KeepTheBoardSound()
    {
        var rng = new Random(2024);
        using var g = new TestGame(_seed: 7);
        var spawner = g.spawner;
        var poolLimit = 0;
        var merges = 0;
        for (var game = 0; game < 200; game++)
        {
            Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy, 400), "game " + game + " never became playable");
            for (var shot = 0; shot < 8 && g.gm.isPlaying; shot++)
            {
                if (!g.RunUntil(() => !g.gm.isPlaying || (g.touch.targetCube != null && !g.touch.isBusy), 200)) break;
                if (!g.gm.isPlaying) break;
                var from = rng.Next(100, 980);
                var to = rng.Next(-200, 1300);
                g.Press(from, rng.Next(50, 900));
                g.Move(to, 300);
                g.Release(to, 300);
                var score = g.gm.curScore;
                for (var f = 0; f < rng.Next(20, 90); f++)
                {
                    g.Frames(1);
                    CheckBoard(g);
                }
                if (g.gm.curScore != score) merges++;
            }
            poolLimit = Math.Max(poolLimit, g.scene.pools.CreatedCount("CubePool"));
            // Next game: restart as the game-over screen would.
            g.gm.uiManagerScript!.ForceCloseAllPopupExcept(-1);
            spawner.ResetSaveGameData();
            g.gm.StartGame(0);
        }
        Assert.True(merges > 20, "only " + merges + " merges in 200 games");
        Assert.InRange(poolLimit, 1, 80);
    }

    static void CheckBoard(TestGame _g)
    {
        var active = new List<Cube>();
        _g.scene.CollectComponents(active);
        active.RemoveAll(c => !c.gameObject.activeInHierarchy);
        Assert.Equal(active.Count, _g.spawner.existCubes.Count);
        foreach (var c in _g.spawner.existCubes)
        {
            Assert.Contains(c, active);
            var p = c.transform.position;
            // A merged cube appears at the contact point, which may lie at the floor: the solver lifts it at once.
            Assert.True(p.Y > -0.3f, "cube below the floor at " + p + " value " + c.point + " scale " + c.transform.localScale + " v " + c.rid!.velocity + " frame " + _g.scene.time.frameCount + " waiting " + (c.gameObject == _g.touch.targetCube));
            Assert.True(MathF.Abs(p.X) < BoardLayout.innerHalfWidth + 0.05f, "cube outside the walls at " + p);
            if (c.rid!.IsSleeping()) Assert.True(p.Y > 0.4f, "a resting cube sank into the floor at " + p);
            Assert.True(p.Z > BoardLayout.nearZ - 0.05f && p.Z < BoardLayout.farZ + 0.05f, "cube off the board at " + p);
        }
    }
}
