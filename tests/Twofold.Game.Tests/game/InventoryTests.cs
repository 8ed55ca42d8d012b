using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>The bomb and magic-cube stock: stored counts, the HUD buttons that spend them, and their labels.</summary>
public sealed class InventoryTests
{
    static GameSceneOptions EmptyBoard => new() { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } };

    static TestGame WithStock(int _bombs, int _money) => new(_options: EmptyBoard, _prepare: d =>
    {
        var s = new KeyValueStore(d, new Log());
        s.SetInt(GameConstant.keyItemBomb, _bombs);
        s.SetInt(GameConstant.keyItemMoney, _money);
        s.Save();
    });

    /// <summary>A game with the given stock, once a numbered cube waits to be aimed.</summary>
    static TestGame Ready(int _bombs, int _money)
    {
        var g = WithStock(_bombs, _money);
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy));
        return g;
    }

    /// <summary>What is on the disk, read as a fresh launch would.</summary>
    static int OnDisk(TestGame _g, string _key) => new KeyValueStore(_g.dataDir, new Log()).GetInt(_key, -1);


    static int Plays(TestGame _g, int _clip) => _g.scene.audio.PlayCount(_g.game.audioManager!.clips[_clip].name);
    const int errorClip = 5, normalButtonClip = 7, spawnClip = 11;

    [Fact]
    public void StoredCounts_AreShownInTheHud_AtStart()
    {
        using var g = WithStock(4, 7);
        g.Frames(2);
        Assert.Equal(4, g.gm.bombNumber);
        Assert.Equal(7, g.gm.moneyNumber);
        Assert.Equal("4", g.gm.uiManagerScript!.bombNumberText!.text);
        Assert.Equal("7", g.gm.uiManagerScript!.moneyNumberText!.text);
    }

    [Theory]
    [InlineData("BombIcon")]
    [InlineData("MoneyIcon")]
    public void WithNoItemLeft_TheButtonPlaysTheErrorSound_AndChangesNothing(string _button)
    {
        using var g = Ready(0, 0);
        var waiting = g.touch.targetCube!;
        var errors = Plays(g, errorClip);
        var clicks = Plays(g, normalButtonClip);

        g.Click(_button);

        Assert.Equal(errors + 1, Plays(g, errorClip));
        Assert.Equal(clicks, Plays(g, normalButtonClip));
        Assert.Same(waiting, g.touch.targetCube);
        Assert.True(waiting.activeSelf);
        Assert.InRange(waiting.GetComponent<Rigidbody>()!.velocity.Z, -0.5f, 0.5f);
        Assert.Equal(0, g.gm.bombNumber);
        Assert.Equal(0, g.gm.moneyNumber);
        Assert.DoesNotContain(g.gm.uiManagerScript!.popupList, p => p != null && p.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("BombIcon", 5f)]
    [InlineData("MoneyIcon", 1.1f)]
    public void UsingAnItem_WhileANumberedCubeWaits_PutsThePowerUpInItsPlace_AndStoresTheCountAtOnce(string _button, float _scale)
    {
        using var g = Ready(2, 2);
        var bomb = _button == "BombIcon";
        var lost = g.touch.targetCube!.GetComponent<Cube>()!;
        var spawns = Plays(g, spawnClip);

        g.Click(_button);

        Assert.False(lost.gameObject.activeSelf);
        Assert.DoesNotContain(lost, g.spawner.existCubes);
        var placed = g.touch.targetCube!;
        Assert.True(placed.activeSelf);
        Assert.NotNull(bomb ? placed.GetComponent<Bomb>() : placed.GetComponent<MoneyCube>());
        Assert.Equal(1, bomb ? g.gm.bombNumber : g.gm.moneyNumber);
        Assert.Equal(2, bomb ? g.gm.moneyNumber : g.gm.bombNumber);
        Assert.Equal(1, OnDisk(g, bomb ? GameConstant.keyItemBomb : GameConstant.keyItemMoney));
        Assert.Equal(spawns + 1, Plays(g, spawnClip));
        // Aimable at once, with its aim bar, unlike a cube that grows in first.
        Assert.False(g.touch.isBusy);
        Assert.True(g.gm.dirObj!.gameObject.activeSelf);
        Assert.True(g.gm.isSpawnedNextCube);
        g.Frames(20);
        Assert.Equal(new Vector3(_scale), placed.transform.localScale);
        Assert.Equal(BoardLayout.startPos.Z, placed.transform.position.Z, 2);
    }

    [Fact]
    public void UsingABomb_WhileABombWaits_ReplacesIt_AndCostsASecondBomb()
    {
        using var g = Ready(2, 0);
        var ui = g.gm.uiManagerScript!;
        ui.UsingBomb();
        g.Frames(5);
        ui.UsingBomb();
        Assert.Equal(0, g.gm.bombNumber);
        Assert.Equal(0, OnDisk(g, GameConstant.keyItemBomb));
        var bombs = new List<Bomb>();
        g.scene.CollectComponents(bombs);
        var active = Assert.Single(bombs, b => b.gameObject.activeInHierarchy);
        Assert.Same(active.gameObject, g.touch.targetCube);
        ui.UsingBomb();
        Assert.Same(active.gameObject, g.touch.targetCube);
        Assert.Equal(0, g.gm.bombNumber);
    }

    [Fact]
    public void UsingAnItem_DuringTheCountdown_StopsIt_AndTheNextCubeComesOnlyAfterThePowerUpIsShot()
    {
        using var g = Ready(1, 0);
        g.Shoot();
        g.Frames(10);
        Assert.False(g.gm.isSpawnedNextCube);
        g.gm.uiManagerScript!.UsingBomb();
        var bomb = g.touch.targetCube!;
        Assert.NotNull(bomb.GetComponent<Bomb>());

        g.Frames(150);
        Assert.Same(bomb, g.touch.targetCube);
        Assert.True(g.gm.isSpawnedNextCube);

        g.Shoot();
        Assert.True(g.RunUntil(() => g.touch.targetCube?.GetComponent<Cube>() != null, 90), "no numbered cube after the bomb was shot");
    }

    [Fact]
    public void UsingAnItem_DuringAPause_StillPlacesIt()
    {
        using var g = Ready(1, 1);
        g.gm.isPause = true;
        g.gm.uiManagerScript!.UsingMoney();
        Assert.NotNull(g.touch.targetCube!.GetComponent<MoneyCube>());
        Assert.Equal(0, g.gm.moneyNumber);
    }

    [Fact]
    public void BombLabel_ShowsTheNewCountAtOnce_AndTheCountAgainWhenItsPunchStartsASecondLater()
    {
        using var g = Ready(0, 0);
        var label = g.gm.uiManagerScript!.bombNumberText!;
        g.gm.AddBombItem(3);
        Assert.Equal("3", label.text);
        Assert.Equal(3, OnDisk(g, GameConstant.keyItemBomb));

        // Set behind the label's back: the punch shows whatever the count is when it starts.
        g.gm.bombNumber = 5;
        g.Frames(58);
        Assert.Equal("3", label.text);
        Assert.Equal(Vector3.One, label.transform.localScale);
        g.Frames(4);
        Assert.Equal("5", label.text);
        Assert.NotEqual(Vector3.One, label.transform.localScale);
        g.Frames(62);
        Assert.Equal(Vector3.One, label.transform.localScale);
    }

    [Fact]
    public void MagicLabel_KeepsItsOldNumber_UntilItsPunchStartsHalfASecondLater()
    {
        using var g = Ready(0, 0);
        var label = g.gm.uiManagerScript!.moneyNumberText!;
        g.gm.AddMoneyItem(3);
        Assert.Equal("0", label.text);
        Assert.Equal(3, OnDisk(g, GameConstant.keyItemMoney));

        g.Frames(28);
        Assert.Equal("0", label.text);
        Assert.Equal(Vector3.One, label.transform.localScale);
        g.Frames(4);
        Assert.Equal("3", label.text);
        Assert.NotEqual(Vector3.One, label.transform.localScale);
        g.Frames(32);
        Assert.Equal(Vector3.One, label.transform.localScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChangesInQuickSuccession_LeaveTheCountLabelAtItsSize(bool _bomb)
    {
        using var g = Ready(0, 0);
        var ui = g.gm.uiManagerScript!;
        var label = _bomb ? ui.bombNumberText! : ui.moneyNumberText!;
        void Add() { if (_bomb) g.gm.AddBombItem(1); else g.gm.AddMoneyItem(1); }
        Add();
        g.Frames(_bomb ? 33 : 17);
        Add();
        g.Frames(200);
        Assert.Equal(Vector3.One, label.transform.localScale);
        Assert.Equal("2", label.text);
    }

    [Fact]
    public void TheItemButtons_SitInTheUpperHalf_WherePressesNeverAim()
    {
        using var g = Ready(0, 0);
        foreach (var name in new[] { "BombIcon", "MoneyIcon", "AddBombButton", "AddMoneyButton" })
        {
            var button = UIHitTest.FindButtonByName(g.scene, name);
            Assert.NotNull(button);
            var rect = UILayout.GetCanvasRect(button.transform);
            Assert.True(rect.center.Y - rect.size.Y * 0.5f > GameCanvas.height * 0.5f, name + " reaches into the lower half");
        }
    }
}
