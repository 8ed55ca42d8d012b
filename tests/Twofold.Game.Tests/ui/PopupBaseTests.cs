using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

public sealed class PopupBaseTests
{
    sealed class TestPopup : PopupBase { }

    static TestPopup Make(TestGame _g, PopupBase.OpenType _type)
    {
        var go = _g.scene.CreateObject("TestPopup");
        go.SetActive(false);
        var content = _g.scene.CreateObject("Content", go.transform);
        var p = go.AddComponent<TestPopup>();
        p.content = content.transform;
        p.canvasGroup = go.AddComponent<CanvasGroup>();
        p.openType = _type;
        return p;
    }

    [Fact]
    public void None_ClosesInTheSameFrame_AndStillPlaysTheClosingSound()
    {
        using var g = new TestGame();
        g.Frames(1);
        var p = Make(g, PopupBase.OpenType.NONE);
        p.gameObject.SetActive(true);
        p.Open();
        var before = g.scene.audio.PlayCount(g.game.audioManager!.clips[8].name);
        p.Close();
        Assert.False(p.gameObject.activeSelf);
        Assert.Equal(before + 1, g.scene.audio.PlayCount(g.game.audioManager!.clips[8].name));
    }

    [Fact]
    public void Drop_ReopenedAfterItsExit_StartsHigherAndStillLandsAtZero()
    {
        using var g = new TestGame();
        g.Frames(1);
        var p = Make(g, PopupBase.OpenType.DROP);
        p.gameObject.SetActive(true);
        p.Open();
        Assert.Equal(1.3f * 1920, p.content!.localPosition.Y, 2);
        g.Frames(31);
        Assert.Equal(0f, p.content.localPosition.Y, 2);
        p.Close();
        g.Frames(19);
        Assert.False(p.gameObject.activeSelf);
        p.gameObject.SetActive(true);
        p.Open();
        Assert.Equal(3.8f * 1920, p.content.localPosition.Y, 1);
        g.Frames(31);
        Assert.Equal(0f, p.content.localPosition.Y, 2);
    }

    [Theory]
    [InlineData(PopupBase.OpenType.SCALE)]
    [InlineData(PopupBase.OpenType.FADE)]
    public void EntranceAndExit_RunWhileTimeStandsStill(PopupBase.OpenType _type)
    {
        using var g = new TestGame();
        g.Frames(1);
        g.scene.time.timeScale = 0;
        var p = Make(g, _type);
        p.gameObject.SetActive(true);
        p.Open();
        g.Frames(31);
        Assert.Equal(Vector3.One, p.content!.localScale);
        Assert.Equal(1f, p.canvasGroup!.alpha);
        p.Close();
        g.Frames(31);
        Assert.False(p.gameObject.activeSelf);
    }

    [Fact]
    public void BackKey_OnAClosingPopup_ClosesItAgain_WithASecondSound()
    {
        using var g = new TestGame();
        g.Frames(1);
        var p = Make(g, PopupBase.OpenType.SCALE);
        g.gm.uiManagerScript!.popupList[2] = p;
        p.gameObject.SetActive(true);
        p.Open();
        g.Frames(31);
        var clip = g.game.audioManager!.clips[8].name;
        var before = g.scene.audio.PlayCount(clip);
        p.Close();
        g.Frames(5);
        g.scene.input.backPressedThisFrame = true;
        g.Frames(1);
        Assert.Equal(before + 2, g.scene.audio.PlayCount(clip));
        g.Frames(30);
        Assert.False(p.gameObject.activeSelf);
    }
}
