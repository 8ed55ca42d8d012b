/*
 * Checks when pressing an item button takes an item from the player's stock. The stock is seeded
 * in the store before the game starts, the game is played to a finished or a running state, and a
 * press is judged by the counts in memory, together with the saved count and the error sound once
 * the game is over.
 */
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>An item is spent only on a running game.</summary>
public sealed class ItemSpendTests
{
    static TestGame WithStock(int _bombs, int _money) => new(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } }, _prepare: _d =>
    {
        var s = new KeyValueStore(_d, new Log());
        s.SetInt(GameConstant.keyItemBomb, _bombs);
        s.SetInt(GameConstant.keyItemMoney, _money);
        s.Save();
    });

    /// <summary>
    /// Opens a new store over the game's directory, so it sees what was saved and not what the game
    /// holds in memory; -1 tells a missing key from a real count of 0.
    /// </summary>
    static int OnDisk(TestGame _g, string _key) => new KeyValueStore(_g.dataDir, new Log()).GetInt(_key, -1);
    static int Plays(TestGame _g, int _clip) => _g.Scene.Audio.PlayCount(_g.Game.AudioManager!.clips[_clip].Name);
    const int _errorClip = 5;

    [Theory]
    [InlineData("BombIcon", true)]
    [InlineData("MoneyIcon", false)]
    public void AfterAGameOverAndBack_TheItemButton_SpendsNothing(string _button, bool _bomb)
    {
        using var g = WithStock(2, 2);
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        // A cube of full size at this spot ends the game within the wait below.
        g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.Gm.isPlaying, 30));
        g.Frames(100);
        g.Scene.Input.backPressedThisFrame = true;
        g.Frames(30);
        Assert.False(g.Gm.UiManagerScript!.popupList[UIManager.endGamePopupIndex]!.IsOpen);
        // The home screen now covers the finished board; the button's own handler still refuses.
        Assert.True(g.Gm.UiManagerScript!.popupList[UIManager.homePopupIndex]!.IsOpen);
        var errors = Plays(g, _errorClip);

        // Invoking onClick skips the hit test, so only the handler's own check can refuse the
        // press.
        Twofold.Runtime.UI.UIHitTest.FindButtonByName(g.Scene, _button)!.onClick.Invoke();

        Assert.Equal(errors + 1, Plays(g, _errorClip));
        Assert.Equal(2, g.Gm.bombNumber);
        Assert.Equal(2, g.Gm.moneyNumber);
        Assert.Equal(2, OnDisk(g, _bomb ? GameConstant.keyItemBomb : GameConstant.keyItemMoney));
        Assert.Null(g.Touch.targetCube);
    }

    [Fact]
    public void DuringPlay_TheItemButton_StillSpends()
    {
        using var g = WithStock(2, 0);
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        g.Click("BombIcon");
        Assert.Equal(1, g.Gm.bombNumber);
        Assert.NotNull(g.Touch.targetCube!.GetComponent<Bomb>());
    }
}
