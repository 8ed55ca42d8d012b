using System.Globalization;

namespace Twofold.Game.Game;

public sealed partial class GameManager
{
    /// <summary>The day of the daily game; the scene code sets it.</summary>
    public DailyCalendar? calendar;
    DailyGame? _daily;
    DailyGame? _dailyToStart;

    /// <summary>The daily game being played, or null in the normal game.</summary>
    public DailyGame? Daily => _daily;
    public bool IsDaily => _daily != null;

    /// <summary>Starts the day's game: a fresh board of the day's level, no items, nothing saved or continued.</summary>
    public void StartDaily(float _delay)
    {
        if (calendar == null) return;
        _dailyToStart = new DailyGame(calendar.Day);
        StartGame(_delay);
    }

    /// <summary>Back to the normal game's items, best score and saved board; the next start is a normal one.</summary>
    public void LeaveDaily()
    {
        if (_daily == null) return;
        _daily = null;
        bombNumber = Store.GetInt(GameConstant.keyItemBomb, 0);
        moneyNumber = Store.GetInt(GameConstant.keyItemMoney, 0);
        ShowItemCounts();
        var best = Store.GetString(GameConstant.keyBestScore, "0");
        bestScore = best.Length != 0 ? GameConstant.ParseLong(best, 0) : 0;
        ShowBest();
    }

    /// <summary>Called first by every game start: takes up or leaves the daily game.</summary>
    void BeginDailyOrNormal()
    {
        var next = _dailyToStart;
        _dailyToStart = null;
        if (next == null)
        {
            LeaveDaily();
            return;
        }
        _daily = next;
        // Everything random in the day's game follows from the date, whatever was played before it.
        Scene.Random.Reseed(next.Seed);
        bombNumber = 0;
        moneyNumber = 0;
        ShowItemCounts();
        if (screens?.BestScoreText != null) screens.BestScoreText.Text = "Daily " + DailyGame.DayText(next.Day);
    }

    void ShowItemCounts()
    {
        if (screens?.BombNumberText != null) screens.BombNumberText.Text = CountText(bombNumber);
        if (screens?.MoneyNumberText != null) screens.MoneyNumberText.Text = CountText(moneyNumber);
    }

    /// <summary>What the preview shows: exact in the daily game, else the value if the next cube came now.</summary>
    public long PeekNextCube() => _daily != null ? _daily.Peek() : Game.CubeSpawner?.PeekNextValue() ?? 0;

    /// <summary>The first daily game lost on a day is the day's result; later ones that day leave it as it is.</summary>
    void KeepDailyResult()
    {
        DailyGameCounted = false;
        if (_daily == null || TodaysResult() != null) return;
        DailyGameCounted = true;
        Store.SetString(GameConstant.keyDailyResult, DailyGame.DayText(_daily.Day) + " " + GameConstant.FormatLong(curScore));
        // With an online board the result waits for its post, under a key of its own so a retry is the same post.
        if (leaderboard?.IsOnline == true)
            Store.SetString(GameConstant.keyDailyToPost, _daily.BoardName + " " + GameConstant.FormatLong(curScore) + " "
                + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)));
        Store.Save();
        leaderboard?.PostDaily();
        dailyFinished?.Invoke(_daily, curScore);
    }

    /// <summary>The daily game just lost is the one that made the day's result.</summary>
    public bool DailyGameCounted { get; private set; }

    /// <summary>Told once a day, when the day's result is kept: the online board takes that game alone.</summary>
    public Action<DailyGame, long>? dailyFinished;

    /// <summary>The score of the first daily game finished on the calendar's day; null before one is.</summary>
    public long? TodaysResult()
    {
        if (calendar == null) return null;
        var text = Store.GetString(GameConstant.keyDailyResult, "");
        var space = text.IndexOf(' ');
        if (space < 0 || text[..space] != DailyGame.DayText(calendar.Day)) return null;
        return long.TryParse(text[(space + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : null;
    }
}
