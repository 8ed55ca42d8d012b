/*
 * Feeds the game saved boards at and above CubeSpawner.maxBoardCubes and checks how much comes
 * back. Board builds the text and Store writes it into the data directory from which the game then
 * loads. Above the limit the surplus must be dropped with a warning and a toast; exactly at the
 * limit nothing is dropped and no toast shows.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class SavedBoardLimitTests
{
    /// <summary>
    /// Fills a grid 5 wide, 8 deep and 8 high, so places repeat from the 321st cube on. Cube 47
    /// gets x 0.0 (column 2), z 1.8 (row 9 % 8 = 1), y 1.8 (layer 1) and the value 2 &lt;&lt; 7 =
    /// 256.
    /// </summary>
    static string Board(int _cubes)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < _cubes; i++)
        {
            if (i > 0) sb.Append('|');
            var x = -2.4f + (i % 5) * 1.2f;
            var z = 0.6f + (i / 5 % 8) * 1.2f;
            var y = 0.6f + i / 40 % 8 * 1.2f;
            sb.Append(CultureInfo.InvariantCulture, $"({x:F1}, {y:F1}, {z:F1}):(0.0, 0.0, 0.0):{2L << (i % 10)}");
        }
        return sb.ToString();
    }

    static Action<string> Store(string _board) => _dir =>
    {
        var store = new KeyValueStore(_dir, new Log());
        store.SetString(GameConstant.keySaveGame, _board);
        store.SetString(GameConstant.keyTargetCube, "4");
        store.SetString(GameConstant.keySaveScore, "77");
        store.SetInt(GameConstant.keyPlayTime, 3);
        store.Save();
    };

    [Theory]
    [InlineData(CubeSpawner.maxBoardCubes + 1)]
    [InlineData(5000)]
    [InlineData(20000)]
    public void ABoardOfMoreCubesThanFit_RebuildsTheMostItCanHold_AndSaysSo(int _saved)
    {
        using var g = new TestGame(_prepare: Store(Board(_saved)));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));

        // The extra one is the waiting cube, which is stored under its own key and does not count
        // towards the limit.
        Assert.Equal(CubeSpawner.maxBoardCubes + 1, g.Spawner.existCubes.Count);
        Assert.Equal(4, g.Touch.targetCube!.GetComponent<Cube>()!.point);
        Assert.Equal(77, g.Gm.curScore);
        var left = (_saved - CubeSpawner.maxBoardCubes).ToString(CultureInfo.InvariantCulture);
        Assert.Contains(g.Scene.Log.Entries, _e => _e.Level == LogLevel.Warning && _e.Message.Contains(left));
        var toast = LeaderboardDamageTests.ToastText(g);
        Assert.NotNull(toast);
        Assert.Contains(CubeSpawner.maxBoardCubes.ToString(CultureInfo.InvariantCulture), toast);
        // The game plays on: a few seconds of the crowded board, then a save that holds what is on the board.
        g.Frames(180);
        g.Scene.SendApplicationFocus(false);
        var saved = new KeyValueStore(g.dataDir, new Log()).GetString(GameConstant.keySaveGame, "");
        Assert.InRange(saved.Split('|').Length, 1, CubeSpawner.maxBoardCubes);
    }

    [Fact]
    public void ABoardOfExactlyTheMost_IsRebuiltWhole_Quietly()
    {
        using var g = new TestGame(_prepare: Store(Board(CubeSpawner.maxBoardCubes)));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        Assert.Equal(CubeSpawner.maxBoardCubes + 1, g.Spawner.existCubes.Count);
        Assert.Null(LeaderboardDamageTests.ToastText(g));
    }
}
