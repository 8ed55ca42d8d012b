/*
 * Exercises continuing a lost game, stepping a TestGame frame by frame: cubes too near or past the
 * losing line are cleared, the rest stay, and play comes back about a second later. LostWithVideo
 * prepares a lost board with a video ready, while the turned-cube tests lay out their own boards
 * through Place and continue through ContinueAndWatch. The order matters throughout: play has to
 * be running before cubes are placed, and has to be lost before it is continued. Frame counts work
 * out at 60 to the second.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

public sealed class ContinueTests
{
    static TestGame LostWithVideo(out Cube _behind, out Cube _onLine, out Cube _ahead)
    {
        var g = new TestGame(_options: new GameSceneOptions { adsEnabled = true, adLatency = 0, adFillRate = 1, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        // Half a second is about 30 frames, well inside the 120 the first test waits for the video
        // to end.
        g.Scene.FindComponent<VideoCard>()!.duration = 0.5f;
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        Cube At(float _x, float _z, long _v)
        {
            var go = g.Spawner.SpawnCube(new Vector3(_x, 0.55f, _z), _v);
            go.Transform.LocalScale = new Vector3(1.1f);
            return go.GetComponent<Cube>()!;
        }
        // The three values differ, so these cubes cannot merge with each other. The one at z =
        // -1.05 is there to lose the game; the one at -0.1 is close to the line but has to survive
        // the continue.
        _onLine = At(-2f, -0.1f, 32);
        _ahead = At(0f, 3f, 64);
        _behind = At(2f, -1.05f, 16);
        Assert.True(g.RunUntil(() => !g.Gm.isPlaying, 30));
        // The continue button starts to grow about 60 frames after the loss, so 90 frames let it
        // reach the full size the first test checks before pressing it.
        g.Frames(90);
        return g;
    }

    [Fact]
    public void AWatchedVideo_RemovesTheCubesBehindTheLine_AndPlayResumesASecondLater()
    {
        using var g = LostWithVideo(out var behind, out var onLine, out var ahead);
        var popup = (EndGamePopup)g.Gm.UiManagerScript!.popupList[0]!;
        Assert.True(popup.continueButton!.LocalScale.X > 0.99f);
        popup.OnClickContinue();
        Assert.True(g.Game.IsVideoShowing);
        Assert.True(g.RunUntil(() => !g.Game.IsVideoShowing, 120));
        // Shrinking takes 0.8 s, about 48 frames, so 60 are enough for the cube to be switched
        // off.
        var resumed = g.RunUntil(() => !behind.IsActiveAndEnabled, 60);
        Assert.True(resumed, "the cube behind the line was not removed");
        Assert.True(onLine.GameObject.ActiveSelf);
        Assert.True(ahead.GameObject.ActiveSelf);
        Assert.Contains(onLine, g.Spawner.existCubes);
        Assert.True(g.RunUntil(() => g.Gm.isPlaying, 80));
        Assert.True(g.RunUntil(() => g.Touch.targetCube != null, 90), "no cube after continuing");
    }

    [Fact]
    public void Continue_ShrinksAwayCubesBelowMinus0Point15_InZeroPoint8Seconds_AndKeepsTheOneOnTheLine()
    {
        using var g = LostWithVideo(out var behind, out var onLine, out _);
        var p = onLine.Transform.Position;
        // The two cubes are moved to either side of the limit: exactly -0.15 is still kept, -0.2
        // is not.
        onLine.Transform.Position = new Vector3(p.X, p.Y, -0.15f);
        var b = behind.Transform.Position;
        behind.Transform.Position = new Vector3(b.X, b.Y, -0.2f);
        g.Gm.Continue();
        // 0.8 s is 48 frames. The cube must still be there after 47 and gone after 49, which pins
        // the duration to within a frame.
        g.Frames(47);
        Assert.True(behind.GameObject.ActiveSelf);
        g.Frames(2);
        Assert.False(behind.GameObject.ActiveSelf);
        Assert.True(onLine.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1.1f), onLine.Transform.LocalScale);
        // 49 frames have passed since Continue, so 20 more reach 69 and cover the one-second
        // (60-frame) delay before play.
        Assert.True(g.RunUntil(() => g.Gm.isPlaying, 20));
    }

    [Fact]
    public void AVideoClosedEarly_GrantsNothing_AndTheScreenStays()
    {
        using var g = LostWithVideo(out var behind, out _, out _);
        var popup = (EndGamePopup)g.Gm.UiManagerScript!.popupList[0]!;
        popup.OnClickContinue();
        g.Frames(5);
        g.Click("VideoClose");
        // With the 5 frames before the close this makes 93, past both the video's own 30 frames
        // and the 48 of a shrink, so a reward granted late would show up in the checks below.
        g.Frames(88);
        Assert.False(g.Game.IsVideoShowing);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.True(behind.GameObject.ActiveSelf);
        Assert.False(g.Gm.isPlaying);
    }

    static EndGamePopup Popup(TestGame _g) => (EndGamePopup)_g.Gm.UiManagerScript!.popupList[UIManager.endGamePopupIndex]!;

    static GameObject Place(TestGame _g, Vector3 _pos, Vector3 _euler, long _value)
    {
        var go = _g.Spawner.SpawnCube(_pos, _value);
        go.Transform.LocalScale = new Vector3(1.1f);
        go.Transform.EulerAngles = _euler;
        go.SetActive(true);
        return go;
    }

    /// <summary>Plays on after a watched video; the number of frames play ran before it ended again, or -1.</summary>
    static int ContinueAndWatch(TestGame _g, int _frames)
    {
        // Calls the popup's completion handler directly, which lets games built with ads disabled
        // continue without showing a video.
        Popup(_g).OnCompleteVideo();
        Assert.True(_g.RunUntil(() => _g.Gm.isPlaying, 90), "play never resumed");
        return PlayWatch.FramesUntilLost(_g, _frames);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(70f)]
    public void ACubeTurnedOnTheLine_IsRemovedByContinue_SoTheGameGoesOn(float _yaw)
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        // Turning a cube pushes its corners back. For a width of 1.1 the reach from the centre is
        // 0.55 * (cos + sin): 0.55 unturned, about 0.71 at 20 degrees and 0.78 at 45. At z = -0.05
        // the 45-degree cube therefore reaches about -0.83, though its centre is in front of
        // -0.15.
        var turned = Place(g, new Vector3(-1.5f, 0.55f, -0.05f), new Vector3(0, _yaw, 0), 32);
        // Turned just as far, but from z = 0.3 its corner reaches only about -0.48, so it must be
        // left on the board.
        var clear = Place(g, new Vector3(1.5f, 0.55f, 0.3f), new Vector3(0, 45f, 0), 64);
        Place(g, new Vector3(0, 0.55f, -1.05f), Vector3.Zero, 16);
        Assert.True(g.RunUntil(() => !g.Gm.isPlaying, 30));
        g.Frames(60);

        Assert.Equal(-1, ContinueAndWatch(g, 240));
        // Removed cubes go back to the pool, and the next waiting cube may be one of them.
        Assert.DoesNotContain(g.Spawner.existCubes, _c => MathF.Abs(_c.Transform.Position.X + 1.5f) < 0.3f && _c.Transform.Position.Z > -1f);
        Assert.Contains(clear.GetComponent<Cube>()!, g.Spawner.existCubes);
    }

    [Fact]
    public void ManyContinuedGames_WithTurnedCubesNearTheLine_NeverEndByACubeThatWasOnTheBoard()
    {
        // Failures are gathered instead of asserted one by one, so a single run reports the seeds
        // that ended again together with the cubes responsible.
        var endedAgain = new List<string>();
        var removed = 0;
        for (var seed = 1; seed <= 40; seed++)
        {
            // The layout and the waits are drawn from this generator, so a seed named in a failure
            // can be replayed. Adding or reordering a draw changes the boards that follow from it.
            var rng = new Random(seed);
            using var g = new TestGame((ulong)seed, new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
            Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
            // A few real shots, then cubes near the line, turned and tumbled as random play leaves them.
            for (var shot = rng.Next(0, 4); shot > 0 && g.Gm.isPlaying; shot--)
            {
                // Waits until a cube can be shot; if play ends or nothing is ready within 200
                // frames, the remaining shots are skipped.
                if (!g.RunUntil(() => !g.Gm.isPlaying || (g.Touch.targetCube != null && !g.Touch.isBusy), 200) || !g.Gm.isPlaying) break;
                g.Press(540, 300);
                var to = rng.Next(100, 980);
                g.Move(to, 300);
                g.Release(to, 300);
                g.Frames(rng.Next(20, 60));
            }
            for (var i = rng.Next(3, 8); i > 0; i--)
            {
                // About one cube in three falls from a height of 1.6 to 2.6 with a random tumble;
                // the others stand on the board, turned by less than 90 degrees. Their z runs from
                // -0.5 to 0.8, on both sides of the limit.
                var drop = rng.Next(3) == 0;
                var pos = new Vector3(rng.NextSingle() * 4.8f - 2.4f, drop ? 1.6f + rng.NextSingle() : 0.55f, rng.NextSingle() * 1.3f - 0.5f);
                var euler = drop ? new Vector3(rng.NextSingle() * 360, rng.NextSingle() * 360, rng.NextSingle() * 360) : new Vector3(0, rng.NextSingle() * 90, 0);
                Place(g, pos, euler, 2L << rng.Next(0, 6));
                g.Frames(rng.Next(0, 10));
            }
            g.Frames(rng.Next(30, 120));
            // A cube that merges on the line now leaves it, so the losing cube may take a few tries.
            for (var tries = 0; tries < 5 && g.Gm.isPlaying; tries++)
            {
                Place(g, new Vector3(rng.NextSingle() * 4 - 2, 0.55f, -1.05f), Vector3.Zero, 2);
                g.RunUntil(() => !g.Gm.isPlaying, 60);
            }
            Assert.False(g.Gm.isPlaying, "seed " + seed + ": the game was not lost");
            // The player reads the score and watches the video while the board settles.
            g.Frames(rng.Next(30, 300));
            var before = g.Spawner.existCubes.Count;

            var ended = ContinueAndWatch(g, 240);
            // The net change in the number of cubes over the continue and the play watched after
            // it.
            removed += before - g.Spawner.existCubes.Count;
            if (ended >= 0)
            {
                // Asks the game's own end check which cubes reach the zone, so the message names
                // the likely culprits.
                var inZone = g.Spawner.existCubes.Where(_c => g.Gm.checkEndGame!.Reaches(_c.Transform))
                    .Select(_c => _c.point + " at " + _c.Transform.Position + " turned " + _c.Transform.EulerAngles);
                endedAgain.Add("seed " + seed + ": ended " + ended + " frames after play resumed by " + string.Join(", ", inZone));
            }
        }
        // Keeps the sweep meaningful: if continue hardly removed anything, the boards would not be
        // testing the rule.
        Assert.True(removed > 40, "only " + removed + " cubes removed by continue");
        Assert.True(endedAgain.Count == 0, endedAgain.Count + " of 40 continued games ended again:\n" + string.Join("\n", endedAgain));
    }
}
