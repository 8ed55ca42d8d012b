/*
 * Checks that a finished board without a screen leads to the home screen, and that a game merely
 * waiting to run does not. Lost ends a game by raising the end-game event directly, and Screen
 * looks up popups by their UIManager index. The tests then close or swap screens and step frames
 * to see whether home opens. A last test covers the item offer, whose video button has to come
 * alive once a video loads.
 */
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>No way into a finished board with nothing to press: the home screen is always the way on.</summary>
public sealed class DeadEndTests
{
    static GameSceneOptions EmptyBoard => new() { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } };

    static PopupBase Screen(TestGame _g, int _index) => _g.Gm.UiManagerScript!.popupList[_index]!;

    static TestGame Lost()
    {
        var g = new TestGame(_options: EmptyBoard);
        Assert.True(g.RunUntil(() => g.Gm.isPlaying), "the game never started");
        // Raising the event loses the game at once, without waiting for a cube to rest in the end
        // zone.
        g.Gm.checkEndGame!.endGameEvent.Invoke();
        Assert.True(Screen(g, UIManager.endGamePopupIndex).IsOpen);
        g.Frames(60);
        return g;
    }

    [Fact]
    public void EscapeOnTheGameOverScreen_LeadsHome()
    {
        using var g = Lost();
        g.Scene.Input.backPressedThisFrame = true;
        Assert.True(g.RunUntil(() => !Screen(g, UIManager.endGamePopupIndex).IsOpen, 60), "the game-over screen stayed");
        Assert.True(g.RunUntil(() => Screen(g, UIManager.homePopupIndex).IsOpen, 5), "no home screen after the game-over screen closed");
        // The log line shows that home was opened by the rule for a board with no game and no
        // screen, not by some other route.
        Assert.True(g.Scene.Log.Contains(LogLevel.Info, "No game and no screen: the home screen opens"));

        // Play from there starts a new game.
        g.Frames(90);
        g.Click("PlayButton");
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null, 120), "play did not start a game");
    }

    [Fact]
    public void ResumeInTheSettings_OnAFinishedBoard_LeadsHome()
    {
        using var g = Lost();
        // The settings open before another frame runs, so there is no frame without a screen in
        // which home could step in.
        Screen(g, UIManager.endGamePopupIndex).ForceClose();
        g.Gm.UiManagerScript!.OpenSettingPopup();
        g.Frames(40);
        Assert.False(Screen(g, UIManager.homePopupIndex).IsOpen);
        g.Click("ResumeButton");
        Assert.True(g.RunUntil(() => Screen(g, UIManager.homePopupIndex).IsOpen, 60), "Resume left a finished board with no screen");
        Assert.False(Screen(g, UIManager.settingPopupIndex).IsOpen);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("continue")]
    [InlineData("loss moment")]
    public void AGameAboutToRun_IsNoDeadEnd(string _case)
    {
        using var g = new TestGame(_options: EmptyBoard, _lossMoment: _case == "loss moment");
        if (_case == "start")
        {
            // The scene's own first start, then a restart with its delay.
            g.Frames(20);
            Assert.True(g.RunUntil(() => g.Gm.isPlaying, 120));
            g.Gm.StopPlaying();
            // A 0.8 s delay is about 48 frames, so the 30 frames checked below fall entirely
            // before play starts.
            g.Gm.StartGame(0.8f);
        }
        else
        {
            Assert.True(g.RunUntil(() => g.Gm.isPlaying, 120));
            g.Gm.checkEndGame!.endGameEvent.Invoke();
            if (_case == "continue")
            {
                g.Frames(30);
                g.Gm.Continue();
                // Closing the game-over screen while the one-second delay runs leaves neither play
                // nor that popup to hold home back, only the pending continue.
                Screen(g, UIManager.endGamePopupIndex).Close();
            }
        }
        for (var i = 0; i < 30; i++)
        {
            g.Frames(1);
            Assert.False(Screen(g, UIManager.homePopupIndex).IsOpen, "home opened over a game about to run");
        }
    }

    [Fact]
    public void TheItemOffer_TurnsOnItsVideoButton_OnceAVideoIsReady()
    {
        // A latency of 1.5 s, about 90 frames, keeps the video from being ready when play starts,
        // so the offer is first seen without one.
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = true, adLatency = 1.5f, adFillRate = 1, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying, 120));
        Assert.False(UIManager.IsVideoAvailable(g.Game));
        g.Gm.UiManagerScript!.OnClickAddBomb();
        var offer = (WatchAdsGetItemPopup)Screen(g, UIManager.itemPopupIndex);
        g.Frames(2);
        Assert.True(offer.noVideoText!.ActiveSelf);
        Assert.Equal("No video", offer.videoTrans!.Find("Text")!.GameObject.GetComponent<Label>()!.Text);

        Assert.True(g.RunUntil(() => UIManager.IsVideoAvailable(g.Game), 200), "no video ever loaded");
        // The open offer gets two frames to notice the video; it is not reopened, so the texts
        // have to change in place.
        g.Frames(2);
        Assert.False(offer.noVideoText.ActiveSelf);
        Assert.True(offer.descriptionText!.GameObject.ActiveSelf);
        Assert.Equal("Get it free", offer.videoTrans.Find("Text")!.GameObject.GetComponent<Label>()!.Text);
        g.Scene.FindComponent<VideoCard>()!.duration = 0.3f;
        g.Click("OfferVideoButton");
        Assert.True(g.Game.IsVideoShowing);
        Assert.True(g.RunUntil(() => g.Gm.bombNumber == 1, 120), "the watched video brought no bomb");
    }
}
