using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>No way into a finished board with nothing to press: the home screen is always the way on.</summary>
public sealed class DeadEndTests
{
    static GameSceneOptions EmptyBoard => new() { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } };

    static PopupBase Screen(TestGame _g, int _index) => _g.gm.uiManagerScript!.popupList[_index]!;

    static TestGame Lost()
    {
        var g = new TestGame(_options: EmptyBoard);
        Assert.True(g.RunUntil(() => g.gm.isPlaying), "the game never started");
        g.gm.checkEndGame!.endGameEvent.Invoke();
        Assert.True(Screen(g, UIManager.endGamePopupIndex).isOpen);
        g.Frames(60);
        return g;
    }

    [Fact]
    public void EscapeOnTheGameOverScreen_LeadsHome()
    {
        using var g = Lost();
        g.scene.input.backPressedThisFrame = true;
        Assert.True(g.RunUntil(() => !Screen(g, UIManager.endGamePopupIndex).isOpen, 60), "the game-over screen stayed");
        Assert.True(g.RunUntil(() => Screen(g, UIManager.homePopupIndex).isOpen, 5), "no home screen after the game-over screen closed");
        Assert.True(g.scene.log.Contains(LogLevel.Info, "No game and no screen: the home screen opens"));

        // Play from there starts a new game.
        g.Frames(90);
        g.Click("PlayButton");
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null, 120), "play did not start a game");
    }

    [Fact]
    public void ResumeInTheSettings_OnAFinishedBoard_LeadsHome()
    {
        using var g = Lost();
        Screen(g, UIManager.endGamePopupIndex).ForceClose();
        g.gm.uiManagerScript!.OpenSettingPopup();
        g.Frames(40);
        Assert.False(Screen(g, UIManager.homePopupIndex).isOpen);
        g.Click("ResumeButton");
        Assert.True(g.RunUntil(() => Screen(g, UIManager.homePopupIndex).isOpen, 60), "Resume left a finished board with no screen");
        Assert.False(Screen(g, UIManager.settingPopupIndex).isOpen);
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
            Assert.True(g.RunUntil(() => g.gm.isPlaying, 120));
            g.gm.StopPlaying();
            g.gm.StartGame(0.8f);
        }
        else
        {
            Assert.True(g.RunUntil(() => g.gm.isPlaying, 120));
            g.gm.checkEndGame!.endGameEvent.Invoke();
            if (_case == "continue")
            {
                g.Frames(30);
                g.gm.Continue();
                Screen(g, UIManager.endGamePopupIndex).Close();
            }
        }
        for (var i = 0; i < 30; i++)
        {
            g.Frames(1);
            Assert.False(Screen(g, UIManager.homePopupIndex).isOpen, "home opened over a game about to run");
        }
    }

    [Fact]
    public void TheItemOffer_TurnsOnItsVideoButton_OnceAVideoIsReady()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = true, adLatency = 1.5f, adFillRate = 1, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.gm.isPlaying, 120));
        Assert.False(UIManager.IsVideoAvailable(g.game));
        g.gm.uiManagerScript!.OnClickAddBomb();
        var offer = (WatchAdsGetItemPopup)Screen(g, UIManager.itemPopupIndex);
        g.Frames(2);
        Assert.True(offer.noVideoText!.activeSelf);
        Assert.Equal("No video", offer.videoTrans!.Find("Text")!.gameObject.GetComponent<Label>()!.text);

        Assert.True(g.RunUntil(() => UIManager.IsVideoAvailable(g.game), 200), "no video ever loaded");
        g.Frames(2);
        Assert.False(offer.noVideoText.activeSelf);
        Assert.True(offer.descriptionText!.gameObject.activeSelf);
        Assert.Equal("Get it free", offer.videoTrans.Find("Text")!.gameObject.GetComponent<Label>()!.text);
        g.scene.FindComponent<VideoCard>()!.duration = 0.3f;
        g.Click("OfferVideoButton");
        Assert.True(g.game.isVideoShowing);
        Assert.True(g.RunUntil(() => g.gm.bombNumber == 1, 120), "the watched video brought no bomb");
    }
}
