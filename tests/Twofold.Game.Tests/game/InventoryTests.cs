/*
 * Follows the two item counts from the store, through the HUD buttons that spend them, to the
 * labels that show them. All but the first test begin with Ready, which writes the stock before
 * launch through WithStock and steps the game until a cube can be aimed. They then click a button
 * or call the manager directly, and compare the waiting object, the counts in memory and the
 * counts on disk. Sounds are checked by the change in play count. The label tests rely on 60
 * frames a second, with checks set just before and just after a punch is due.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>The bomb and magic-cube stock: stored counts, the HUD buttons that spend them, and their labels.</summary>
public sealed class InventoryTests
{
    /// <summary>
    /// The one level holds no cubes, so existCubes has nothing but what the test itself brings
    /// about.
    /// </summary>
    static GameSceneOptions EmptyBoard => new() { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } };

    /// <summary>
    /// The counts are written into the data folder by a store of its own before the game reads it,
    /// so they arrive the way a previous session's would.
    /// </summary>
    static TestGame WithStock(int _bombs, int _money) => new(_options: EmptyBoard, _prepare: _d =>
    {
        var s = new KeyValueStore(_d, new Log());
        s.SetInt(GameConstant.keyItemBomb, _bombs);
        s.SetInt(GameConstant.keyItemMoney, _money);
        s.Save();
    });

    /// <summary>A game with the given stock, once a numbered cube waits to be aimed.</summary>
    static TestGame Ready(int _bombs, int _money)
    {
        var g = WithStock(_bombs, _money);
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        return g;
    }

    /// <summary>What is on the disk, read as a fresh launch would.</summary>
    static int OnDisk(TestGame _g, string _key) => new KeyValueStore(_g.dataDir, new Log()).GetInt(_key, -1);


    /// <summary>
    /// Counts plays since the scene began, so tests take a reading before the action and compare
    /// with it.
    /// </summary>
    static int Plays(TestGame _g, int _clip) => _g.Scene.Audio.PlayCount(_g.Game.AudioManager!.clips[_clip].Name);
    /// <summary>
    /// Positions in AudioManager.clips; reordering that list breaks the sound checks here.
    /// </summary>
    const int _errorClip = 5, _normalButtonClip = 7, _spawnClip = 11;

    [Fact]
    public void StoredCounts_AreShownInTheHud_AtStart()
    {
        using var g = WithStock(4, 7);
        g.Frames(2);
        Assert.Equal(4, g.Gm.bombNumber);
        Assert.Equal(7, g.Gm.moneyNumber);
        Assert.Equal("4", g.Gm.UiManagerScript!.bombNumberText!.Text);
        Assert.Equal("7", g.Gm.UiManagerScript!.moneyNumberText!.Text);
    }

    [Theory]
    [InlineData("BombIcon")]
    [InlineData("MoneyIcon")]
    public void WithNoItemLeft_TheButtonPlaysTheErrorSound_AndChangesNothing(string _button)
    {
        using var g = Ready(0, 0);
        var waiting = g.Touch.targetCube!;
        var errors = Plays(g, _errorClip);
        var clicks = Plays(g, _normalButtonClip);

        g.Click(_button);

        // The error sound replaces the normal click sound, so one count rises by one and the other
        // stays put.
        Assert.Equal(errors + 1, Plays(g, _errorClip));
        Assert.Equal(clicks, Plays(g, _normalButtonClip));
        Assert.Same(waiting, g.Touch.targetCube);
        Assert.True(waiting.ActiveSelf);
        // The press must not count as a shot either: a launched cube would have a large forward
        // speed, while a resting one may drift slightly.
        Assert.InRange(waiting.GetComponent<Rigidbody>()!.Velocity.Z, -0.5f, 0.5f);
        Assert.Equal(0, g.Gm.bombNumber);
        Assert.Equal(0, g.Gm.moneyNumber);
        Assert.DoesNotContain(g.Gm.UiManagerScript!.popupList, _p => _p != null && _p.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The number beside each button is the scale the placed item settles at, checked after 20
    /// frames.
    /// </summary>
    [Theory]
    [InlineData("BombIcon", 5f)]
    [InlineData("MoneyIcon", 1.1f)]
    public void UsingAnItem_WhileANumberedCubeWaits_PutsThePowerUpInItsPlace_AndStoresTheCountAtOnce(string _button, float _scale)
    {
        // Two of each, so that using one leaves 1 of that kind and a still untouched 2 of the
        // other.
        using var g = Ready(2, 2);
        var bomb = _button == "BombIcon";
        var lost = g.Touch.targetCube!.GetComponent<Cube>()!;
        var spawns = Plays(g, _spawnClip);

        g.Click(_button);

        // The numbered cube is given up, not kept for later: it is switched off and leaves
        // existCubes, so it no longer counts as being on the board.
        Assert.False(lost.GameObject.ActiveSelf);
        Assert.DoesNotContain(lost, g.Spawner.existCubes);
        var placed = g.Touch.targetCube!;
        Assert.True(placed.ActiveSelf);
        Assert.NotNull(bomb ? placed.GetComponent<Bomb>() : placed.GetComponent<MoneyCube>());
        Assert.Equal(1, bomb ? g.Gm.bombNumber : g.Gm.moneyNumber);
        Assert.Equal(2, bomb ? g.Gm.moneyNumber : g.Gm.bombNumber);
        // Read straight after the click with no frame in between, so the count must be saved as
        // part of using the item.
        Assert.Equal(1, OnDisk(g, bomb ? GameConstant.keyItemBomb : GameConstant.keyItemMoney));
        Assert.Equal(spawns + 1, Plays(g, _spawnClip));
        // Aimable at once, with its aim bar, unlike a cube that grows in first.
        Assert.False(g.Touch.isBusy);
        Assert.True(g.Gm.dirObj!.GameObject.ActiveSelf);
        Assert.True(g.Gm.IsSpawnedNextCube);
        g.Frames(20);
        Assert.Equal(new Vector3(_scale), placed.Transform.LocalScale);
        Assert.Equal(BoardLayout.startPos.Z, placed.Transform.Position.Z, 2);
    }

    [Fact]
    public void UsingABomb_WhileABombWaits_ReplacesIt_AndCostsASecondBomb()
    {
        // The stock goes 2, 1, 0 over the first two uses; the third finds none left and must
        // change neither the waiting bomb nor the count.
        using var g = Ready(2, 0);
        var ui = g.Gm.UiManagerScript!;
        ui.UsingBomb();
        g.Frames(5);
        ui.UsingBomb();
        Assert.Equal(0, g.Gm.bombNumber);
        Assert.Equal(0, OnDisk(g, GameConstant.keyItemBomb));
        // Gathers the bombs in the scene and keeps the active ones, so a replaced bomb left
        // switched on would make a second match and fail.
        var bombs = new List<Bomb>();
        g.Scene.CollectComponents(bombs);
        var active = Assert.Single(bombs, _b => _b.GameObject.ActiveInHierarchy);
        Assert.Same(active.GameObject, g.Touch.targetCube);
        ui.UsingBomb();
        Assert.Same(active.GameObject, g.Touch.targetCube);
        Assert.Equal(0, g.Gm.bombNumber);
    }

    [Fact]
    public void UsingAnItem_DuringTheCountdown_StopsIt_AndTheNextCubeComesOnlyAfterThePowerUpIsShot()
    {
        using var g = Ready(1, 0);
        g.Shoot();
        // Ten frames after the shot is still inside the countdown to the next cube, as the flag
        // below confirms.
        g.Frames(10);
        Assert.False(g.Gm.IsSpawnedNextCube);
        g.Gm.UiManagerScript!.UsingBomb();
        var bomb = g.Touch.targetCube!;
        Assert.NotNull(bomb.GetComponent<Bomb>());

        // 150 frames is two and a half seconds, well past the countdown of about a second. Had it
        // kept running, a numbered cube would have taken the bomb's place.
        g.Frames(150);
        Assert.Same(bomb, g.Touch.targetCube);
        Assert.True(g.Gm.IsSpawnedNextCube);

        g.Shoot();
        // Looks for a Cube component because the target may be null for a while, or still be
        // something that is not a numbered cube.
        Assert.True(g.RunUntil(() => g.Touch.targetCube?.GetComponent<Cube>() != null, 90), "no numbered cube after the bomb was shot");
    }

    [Fact]
    public void UsingAnItem_DuringAPause_StillPlacesIt()
    {
        using var g = Ready(1, 1);
        // Only the flag is set, with no pause screen opened, and the item is used through the
        // manager and not by a click.
        g.Gm.isPause = true;
        g.Gm.UiManagerScript!.UsingMoney();
        Assert.NotNull(g.Touch.targetCube!.GetComponent<MoneyCube>());
        Assert.Equal(0, g.Gm.moneyNumber);
    }

    [Fact]
    public void BombLabel_ShowsTheNewCountAtOnce_AndTheCountAgainWhenItsPunchStartsASecondLater()
    {
        using var g = Ready(0, 0);
        var label = g.Gm.UiManagerScript!.bombNumberText!;
        g.Gm.AddBombItem(3);
        Assert.Equal("3", label.Text);
        Assert.Equal(3, OnDisk(g, GameConstant.keyItemBomb));

        // Set behind the label's back: the punch shows whatever the count is when it starts.
        g.Gm.bombNumber = 5;
        // The punch is due a second after the change, at frame 60: the checks at 58 and 62 stand
        // on either side of it, and by frame 124 it has ended and the label is back at its size.
        g.Frames(58);
        Assert.Equal("3", label.Text);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        g.Frames(4);
        Assert.Equal("5", label.Text);
        Assert.NotEqual(Vector3.One, label.Transform.LocalScale);
        g.Frames(62);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    [Fact]
    public void MagicLabel_KeepsItsOldNumber_UntilItsPunchStartsHalfASecondLater()
    {
        using var g = Ready(0, 0);
        var label = g.Gm.UiManagerScript!.moneyNumberText!;
        g.Gm.AddMoneyItem(3);
        // Unlike the bomb label, this one lags behind: the new count is already on disk while the
        // old number still shows.
        Assert.Equal("0", label.Text);
        Assert.Equal(3, OnDisk(g, GameConstant.keyItemMoney));

        // Due at frame 30, so the checks fall at 28 and 32, and the label is at rest again by
        // frame 64.
        g.Frames(28);
        Assert.Equal("0", label.Text);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        g.Frames(4);
        Assert.Equal("3", label.Text);
        Assert.NotEqual(Vector3.One, label.Transform.LocalScale);
        g.Frames(32);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChangesInQuickSuccession_LeaveTheCountLabelAtItsSize(bool _bomb)
    {
        using var g = Ready(0, 0);
        var ui = g.Gm.UiManagerScript!;
        var label = _bomb ? ui.bombNumberText! : ui.moneyNumberText!;
        void Add() { if (_bomb) g.Gm.AddBombItem(1); else g.Gm.AddMoneyItem(1); }
        Add();
        // Timed so that the second punch falls due soon after the first, which may still be
        // running: frames 60 and 93 for bombs, 30 and 47 for magic cubes. A punch that took the
        // label's size in mid-swing as its resting size would leave it wrong for good.
        g.Frames(_bomb ? 33 : 17);
        Add();
        // Long enough for both punches to be over, so any size other than one is a lasting error.
        g.Frames(200);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        Assert.Equal("2", label.Text);
    }

    [Fact]
    public void TheItemButtons_SitInTheUpperHalf_WherePressesNeverAim()
    {
        using var g = Ready(0, 0);
        foreach (var name in new[] { "BombIcon", "MoneyIcon", "AddBombButton", "AddMoneyButton" })
        {
            var button = UIHitTest.FindButtonByName(g.Scene, name);
            Assert.NotNull(button);
            var rect = UILayout.GetCanvasRect(button.Transform);
            // Canvas y grows upwards, so the centre less half the height is the button's lower
            // edge, and that edge must lie above the middle of the canvas.
            Assert.True(rect.Center.Y - rect.Size.Y * 0.5f > GameCanvas.height * 0.5f, name + " reaches into the lower half");
        }
    }
}
