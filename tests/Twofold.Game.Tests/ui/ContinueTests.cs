using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

public sealed class ContinueTests
{
    static TestGame LostWithVideo(out Cube _behind, out Cube _onLine, out Cube _ahead)
    {
        var g = new TestGame(_options: new GameSceneOptions { adsEnabled = true, adLatency = 0, adFillRate = 1, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        g.scene.FindComponent<VideoCard>()!.duration = 0.5f;
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        Cube At(float _x, float _z, long _v)
        {
            var go = g.spawner.SpawnCube(new Vector3(_x, 0.55f, _z), _v);
            go.transform.localScale = new Vector3(1.1f);
            return go.GetComponent<Cube>()!;
        }
        _onLine = At(-2f, -0.1f, 32);
        _ahead = At(0f, 3f, 64);
        _behind = At(2f, -1.05f, 16);
        Assert.True(g.RunUntil(() => !g.gm.isPlaying, 30));
        g.Frames(90);
        return g;
    }

    [Fact]
    public void AWatchedVideo_RemovesTheCubesBehindTheLine_AndPlayResumesASecondLater()
    {
        using var g = LostWithVideo(out var behind, out var onLine, out var ahead);
        var popup = (EndGamePopup)g.gm.uiManagerScript!.popupList[0]!;
        Assert.True(popup.continueButton!.localScale.X > 0.99f);
        popup.OnClickContinue();
        Assert.True(VideoCard.isShowing);
        Assert.True(g.RunUntil(() => !VideoCard.isShowing, 120));
        var resumed = g.RunUntil(() => !behind.isActiveAndEnabled, 60);
        Assert.True(resumed, "the cube behind the line was not removed");
        Assert.True(onLine.gameObject.activeSelf);
        Assert.True(ahead.gameObject.activeSelf);
        Assert.Contains(onLine, g.spawner.existCubes);
        Assert.True(g.RunUntil(() => g.gm.isPlaying, 80));
        Assert.True(g.RunUntil(() => g.touch.targetCube != null, 90), "no cube after continuing");
    }

    [Fact]
    public void Continue_ShrinksAwayCubesBelowMinus0Point15_InZeroPoint8Seconds_AndKeepsTheOneOnTheLine()
    {
        using var g = LostWithVideo(out var behind, out var onLine, out _);
        var p = onLine.transform.position;
        onLine.transform.position = new Vector3(p.X, p.Y, -0.15f);
        var b = behind.transform.position;
        behind.transform.position = new Vector3(b.X, b.Y, -0.2f);
        g.gm.Continue();
        g.Frames(47);
        Assert.True(behind.gameObject.activeSelf);
        g.Frames(2);
        Assert.False(behind.gameObject.activeSelf);
        Assert.True(onLine.gameObject.activeSelf);
        Assert.Equal(new Vector3(1.1f), onLine.transform.localScale);
        Assert.True(g.RunUntil(() => g.gm.isPlaying, 20));
    }

    [Fact]
    public void AVideoClosedEarly_GrantsNothing_AndTheScreenStays()
    {
        using var g = LostWithVideo(out var behind, out _, out _);
        var popup = (EndGamePopup)g.gm.uiManagerScript!.popupList[0]!;
        popup.OnClickContinue();
        g.Frames(5);
        g.Click("VideoClose");
        g.Frames(88);
        Assert.False(VideoCard.isShowing);
        Assert.True(popup.gameObject.activeSelf);
        Assert.True(behind.gameObject.activeSelf);
        Assert.False(g.gm.isPlaying);
    }
}
