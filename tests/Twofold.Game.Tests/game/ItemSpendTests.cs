using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>An item is spent only on a running game.</summary>
public sealed class ItemSpendTests
{
    static TestGame WithStock(int _bombs, int _money) => new(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } }, _prepare: d =>
    {
        var s = new KeyValueStore(d, new Log());
        s.SetInt(GameConstant.keyItemBomb, _bombs);
        s.SetInt(GameConstant.keyItemMoney, _money);
        s.Save();
    });

    static int OnDisk(TestGame _g, string _key) => new KeyValueStore(_g.dataDir, new Log()).GetInt(_key, -1);
    static int Plays(TestGame _g, int _clip) => _g.scene.audio.PlayCount(_g.game.audioManager!.clips[_clip].name);
    const int errorClip = 5;

    [Theory]
    [InlineData("BombIcon", true)]
    [InlineData("MoneyIcon", false)]
    public void AfterAGameOverAndBack_TheItemButton_SpendsNothing(string _button, bool _bomb)
    {
        using var g = WithStock(2, 2);
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.gm.isPlaying, 30));
        g.Frames(100);
        g.scene.input.backPressedThisFrame = true;
        g.Frames(30);
        Assert.False(g.gm.uiManagerScript!.popupList[UIManager.endGamePopupIndex]!.isOpen);
        // The home screen now covers the finished board; the button's own handler still refuses.
        Assert.True(g.gm.uiManagerScript!.popupList[UIManager.homePopupIndex]!.isOpen);
        var errors = Plays(g, errorClip);

        Twofold.Runtime.UI.UIHitTest.FindButtonByName(g.scene, _button)!.onClick.Invoke();

        Assert.Equal(errors + 1, Plays(g, errorClip));
        Assert.Equal(2, g.gm.bombNumber);
        Assert.Equal(2, g.gm.moneyNumber);
        Assert.Equal(2, OnDisk(g, _bomb ? GameConstant.keyItemBomb : GameConstant.keyItemMoney));
        Assert.Null(g.touch.targetCube);
    }

    [Fact]
    public void DuringPlay_TheItemButton_StillSpends()
    {
        using var g = WithStock(2, 0);
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy));
        g.Click("BombIcon");
        Assert.Equal(1, g.gm.bombNumber);
        Assert.NotNull(g.touch.targetCube!.GetComponent<Bomb>());
    }
}
