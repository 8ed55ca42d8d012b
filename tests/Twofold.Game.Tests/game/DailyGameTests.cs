using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>The day's game: the same for every player of a day however they play, and kept apart from the normal game.</summary>
public sealed class DailyGameTests
{
    static readonly DateOnly _day = new(2027, 3, 14);

    static GameSceneOptions On(DateOnly _date) => new() { adsEnabled = false, analyticsAvailable = false, day = _date, fixedClock = true };

    static void OpenHome(TestGame _g)
    {
        _g.Frames(40);
        _g.Gm.UiManagerScript!.OpenMainHomeUI();
        _g.Frames(90);
    }

    /// <summary>The values of the first cubes, played with the player's own aim; the preview seen before each.</summary>
    static (List<long> values, List<long> previews) Play(TestGame _g, int _cubes, float _aim)
    {
        var values = new List<long>();
        var previews = new List<long>();
        for (var i = 0; i < _cubes; i++)
        {
            // A shot lets go of its cube; the next one is spawned a second later (a merged cube's object may come back as it).
            if (!_g.RunUntil(() => _g.Gm.IsSpawnedNextCube && _g.Touch.targetCube != null && !_g.Touch.isBusy, 900)) break;
            values.Add(_g.Touch.targetCube!.GetComponent<Cube>()!.point);
            _g.Frames(1);
            previews.Add(_g.Scene.FindComponent<NextCubePreview>()!.ShownValue);
            _g.Shoot(540, 540 + (i % 2 == 0 ? _aim : -_aim));
            Assert.False(_g.Gm.IsSpawnedNextCube, "the shot was not taken");
        }
        return (values, previews);
    }

    static (List<(long, Vector3)> board, (List<long> values, List<long> previews) play) PlayDaily(ulong _seed, Action<string>? _prepare, float _aim)
    {
        using var g = new TestGame(_seed, On(_day), _prepare: _prepare);
        OpenHome(g);
        g.Click("DailyButton");
        Assert.True(g.Gm.IsDaily);
        Assert.Equal(0, g.Gm.bombNumber);
        // The day's level as laid out, before the physics moves anything.
        var board = g.Spawner.existCubes.Select(_c => (_c.point, position: _c.Transform.Position)).ToList();
        // The home screen takes presses until it has gone.
        g.Frames(40);
        return (board, Play(g, 8, _aim));
    }

    [Fact]
    public void TwoPlayers_OnOneDay_GetTheSameLevelAndValues_HoweverTheyPlay_AndThePreviewIsExact()
    {
        // Different installs, one after the other (the managers are the process's own): other seeds, another
        // number of games behind them, items in hand, and another aim.
        var a = PlayDaily(3, null, 60);
        var b = PlayDaily(99, _d => File.WriteAllText(Path.Combine(_d, "prefs.json"),
            "{\"version\":1,\"ints\":{\"playTime\":7,\"" + AnalyticsConsent.keyConsent + "\":0,\"" + GameConstant.keyItemBomb + "\":4},\"floats\":{},\"strings\":{}}"), 230);
        Assert.NotEmpty(a.board);
        Assert.Equal(a.board, b.board);
        var playA = a.play;
        var playB = b.play;
        var n = Math.Min(playA.values.Count, playB.values.Count);
        Assert.True(n >= 5, $"only {n} cubes came");
        Assert.Equal(playA.values.Take(n), playB.values.Take(n));
        var daily = new DailyGame(_day);
        Assert.Equal(Enumerable.Range(0, n).Select(daily.ValueAt), playA.values.Take(n));
        // The preview seen while aiming cube k was cube k + 1.
        for (var k = 0; k + 1 < playA.values.Count; k++) Assert.Equal(playA.values[k + 1], playA.previews[k]);
    }

    [Fact]
    public void TheDayDecidesTheValues_AndOtherDaysDiffer()
    {
        var one = Enumerable.Range(0, 40).Select(new DailyGame(_day).ValueAt).ToList();
        Assert.Equal(one, Enumerable.Range(0, 40).Select(new DailyGame(_day).ValueAt));
        Assert.NotEqual(one, Enumerable.Range(0, 40).Select(new DailyGame(_day.AddDays(1)).ValueAt));
        Assert.Equal(2, one[0]);
        Assert.All(one, _v => Assert.Contains(_v, new long[] { 2, 4, 8, 16, 32, 64 }));
    }

    [Fact]
    public void TheFirstFinishedDailyGame_IsTheDaysResult_AndTheNormalGameKeepsItsBoardItemsAndBest()
    {
        using var g = new TestGame(5, On(_day));
        g.Shoot();
        Assert.True(g.RunUntil(() => g.Gm.curScore > 0, 300));
        g.Gm.AddBombItem(2);
        g.Frames(200);
        // Leaving the normal game for home saves its board, as quitting would.
        g.Spawner.SaveGame();
        var saved = g.Scene.Store.GetString(GameConstant.keySaveGame, "");
        Assert.NotEqual("", saved);
        var best = g.Gm.bestScore;

        OpenHome(g);
        var home = g.Scene.FindComponent<HomePopup>()!;
        Assert.StartsWith("Not played today · next in 23:", home.dailyInfo!.Text);
        g.Click("DailyButton");
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        g.Gm.UpdateScore(best + 500);
        Assert.Equal(best, g.Gm.bestScore);
        g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.Gm.isPlaying, 30));
        Assert.Equal(best + 500, g.Gm.TodaysResult());
        var popup = (EndGamePopup)g.Gm.UiManagerScript!.popupList[UIManager.endGamePopupIndex]!;
        Assert.Equal("Daily Score", popup.scoreTitleText!.Text);
        Assert.Equal(Vector3.Zero, popup.continueButton!.LocalScale);

        // A second daily game the same day is practice: the result stays the first.
        g.Frames(120);
        g.Click("RestartButton");
        Assert.True(g.Gm.IsDaily);
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        g.Gm.UpdateScore(best + 9000);
        g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.Gm.isPlaying, 30));
        Assert.Equal(best + 500, g.Gm.TodaysResult());

        // Nothing of the normal game was touched.
        Assert.Equal(saved, g.Scene.Store.GetString(GameConstant.keySaveGame, ""));
        Assert.Equal(2, g.Scene.Store.GetInt(GameConstant.keyItemBomb, 0));
        g.Frames(120);
        g.Click("HomeButton");
        g.Frames(90);
        Assert.StartsWith("Today: " + GameConstant.FormatLong(best + 500) + " · next in", home.dailyInfo!.Text);
        g.Click("PlayButton");
        Assert.False(g.Gm.IsDaily);
        Assert.Equal(2, g.Gm.bombNumber);
        Assert.Equal(best, g.Gm.bestScore);
    }
}
