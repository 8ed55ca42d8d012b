/*
 * Pins how PopupBase opens and closes, using a bare popup that Make builds from a content child
 * and a canvas group. A test activates the object first and then calls Open, which starts the
 * entrance of the chosen type. Close plays the clip at index 8 and deactivates the object once the
 * exit has run, or at once for NONE. The exits are stepped in frames, also with the time scale at
 * 0 and with the back key pressed halfway.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

public sealed class PopupBaseTests
{
    sealed class TestPopup : PopupBase { }

    static TestPopup Make(TestGame _g, PopupBase.OpenType _type)
    {
        var go = _g.Scene.CreateObject("TestPopup");
        // Deactivated before the components are added, so the popup becomes active only after its
        // fields are set.
        go.SetActive(false);
        var content = _g.Scene.CreateObject("Content", go.Transform);
        var p = go.AddComponent<TestPopup>();
        p.content = content.Transform;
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
        p.GameObject.SetActive(true);
        p.Open();
        var before = g.Scene.Audio.PlayCount(g.Game.AudioManager!.clips[8].Name);
        // No frame is stepped between this call and the check, so the close has to finish inside
        // it.
        p.Close();
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Equal(before + 1, g.Scene.Audio.PlayCount(g.Game.AudioManager!.clips[8].Name));
    }

    [Fact]
    public void Drop_ReopenedAfterItsExit_StartsHigherAndStillLandsAtZero()
    {
        using var g = new TestGame();
        g.Frames(1);
        var p = Make(g, PopupBase.OpenType.DROP);
        p.GameObject.SetActive(true);
        p.Open();
        // The first entrance starts at 1.3 * 1920 = 2496 and the second, after an exit, at 3.8 *
        // 1920 = 7296. Both must land at 0 within 31 frames.
        Assert.Equal(1.3f * 1920, p.content!.LocalPosition.Y, 2);
        g.Frames(31);
        Assert.Equal(0f, p.content.LocalPosition.Y, 2);
        p.Close();
        g.Frames(19);
        Assert.False(p.GameObject.ActiveSelf);
        p.GameObject.SetActive(true);
        p.Open();
        Assert.Equal(3.8f * 1920, p.content.LocalPosition.Y, 1);
        g.Frames(31);
        Assert.Equal(0f, p.content.LocalPosition.Y, 2);
    }

    [Theory]
    [InlineData(PopupBase.OpenType.SCALE)]
    [InlineData(PopupBase.OpenType.FADE)]
    public void EntranceAndExit_RunWhileTimeStandsStill(PopupBase.OpenType _type)
    {
        using var g = new TestGame();
        g.Frames(1);
        // At a time scale of 0, only animations that run on unscaled time can finish in the frames
        // below.
        g.Scene.Time.timeScale = 0;
        var p = Make(g, _type);
        p.GameObject.SetActive(true);
        p.Open();
        g.Frames(31);
        Assert.Equal(Vector3.One, p.content!.LocalScale);
        Assert.Equal(1f, p.canvasGroup!.alpha);
        p.Close();
        g.Frames(31);
        Assert.False(p.GameObject.ActiveSelf);
    }

    [Fact]
    public void BackKey_OnAClosingPopup_ClosesItAgain_WithASecondSound()
    {
        using var g = new TestGame();
        g.Frames(1);
        var p = Make(g, PopupBase.OpenType.SCALE);
        // The back key reaches a popup through the manager's list, so the test popup takes over
        // one of its slots.
        g.Gm.UiManagerScript!.popupList[2] = p;
        p.GameObject.SetActive(true);
        p.Open();
        g.Frames(31);
        var clip = g.Game.AudioManager!.clips[8].Name;
        var before = g.Scene.Audio.PlayCount(clip);
        p.Close();
        // Five frames in, the exit is still running. The back key then closes the popup once more,
        // and as each close plays the clip, the count rises by 2.
        g.Frames(5);
        g.Scene.Input.backPressedThisFrame = true;
        g.Frames(1);
        Assert.Equal(before + 2, g.Scene.Audio.PlayCount(clip));
        g.Frames(30);
        Assert.False(p.GameObject.ActiveSelf);
    }
}
