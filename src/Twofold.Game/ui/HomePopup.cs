using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>The title screen: the red 2048 cube, the title, settings, leaderboard and play.</summary>
public sealed class HomePopup : PopupBase
{
    public Transform? cubeObj;
    public Transform? camObj;
    public Transform? settingButton;
    public Transform? leaderBoardButton;
    /// <summary>Opens the player's record.</summary>
    public Transform? statsButton;
    /// <summary>Starts the day's game; the line under it says the day's result and the time left.</summary>
    public Transform? dailyButton;
    public Label? dailyInfo;
    int _infoSecond = -1;
    public StatsPopup? statsPopup;
    public Transform? playButton;
    /// <summary>Plays the best recorded game back; shown only when there is one.</summary>
    public Transform? watchButton;
    public Transform? cubeFx;
    public Label? textTitle;

    public HomePopup()
    {
        openTime = 0.5f;
        closeTime = 0.3f;
    }

    public override void Open()
    {
        base.Open();
        var gm = Game.gameManager!;
        gm.AdManager?.HideBanner();
        if (camObj != null)
            for (var i = 0; i < camObj.ChildCount; i++) camObj.GetChild(i).GameObject.SetActive(false);
        cubeObj?.GameObject.GetComponent<FakeCube>()?.Init(2048, new Color(1, 0, 0, 1));
        // Play stays off behind the title, even where a restart or continue was about to turn it on.
        gm.StopPlaying();
        gm.isPause = true;
        if (cubeObj != null) cubeObj.LocalScale = Vector3.Zero;
        if (cubeFx != null) cubeFx.LocalScale = Vector3.Zero;
        if (textTitle != null) textTitle.color = new Color(1, 1, 1, 0);
        if (settingButton != null) settingButton.LocalScale = Vector3.Zero;
        if (leaderBoardButton != null) leaderBoardButton.LocalScale = Vector3.Zero;
        if (statsButton != null) statsButton.LocalScale = Vector3.Zero;
        if (dailyButton != null) dailyButton.LocalScale = Vector3.Zero;
        _infoSecond = -1;
        RefreshDailyInfo();
        if (playButton != null) playButton.LocalScale = Vector3.Zero;
        if (watchButton != null)
        {
            watchButton.LocalScale = Vector3.Zero;
            watchButton.GameObject.SetActive(HasBestReplay());
        }
        camObj?.GameObject.SetActive(true);

        var tw = Scene.Tweens;
        var t = openTime;
        if (textTitle != null) tw.FadeLabel(textTitle, 1, 0.5f).SetDelay(t);
        cubeObj?.GameObject.SetActive(true);
        cubeFx?.GameObject.SetActive(true);
        if (cubeObj != null) tw.ScaleTo(cubeObj, new Vector3(2), 0.3f).SetEase(Ease.OutBounce).SetDelay(t + 0.2f);
        if (cubeFx != null) tw.ScaleTo(cubeFx, new Vector3(-2, 2, 2), 0.3f).SetEase(Ease.OutBounce).SetDelay(t + 0.2f);
        if (settingButton != null) tw.ScaleTo(settingButton, Vector3.One, 0.2f).SetEase(Ease.OutBounce).SetDelay(t + 0.6f);
        if (leaderBoardButton != null) tw.ScaleTo(leaderBoardButton, Vector3.One, 0.2f).SetEase(Ease.OutBounce).SetDelay(t + 0.6f);
        if (statsButton != null) tw.ScaleTo(statsButton, Vector3.One, 0.2f).SetEase(Ease.OutBounce).SetDelay(t + 0.6f);
        if (dailyButton != null) tw.ScaleTo(dailyButton, Vector3.One, 0.2f).SetEase(Ease.OutBounce).SetDelay(t + 0.7f);
        if (watchButton != null && watchButton.GameObject.ActiveSelf) tw.ScaleTo(watchButton, Vector3.One, 0.2f).SetEase(Ease.OutBounce).SetDelay(t + 0.6f);
        if (playButton != null)
        {
            var play = playButton;
            tw.ScaleTo(play, Vector3.One, 0.3f).SetEase(Ease.OutBounce).SetDelay(t + 0.8f)
                .OnComplete(() => tw.PunchScale(play, new Vector3(0.1f), 1f, 1, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart));
        }
        // Asked here, the first time the player has a moment between games, not over the board they play on.
        gm.UiManagerScript?.consentPopup?.OpenIfUnanswered();
    }

    public override void Close()
    {
        base.Close();
        if (playButton != null) Scene.Tweens.Kill(playButton);
        camObj?.GameObject.SetActive(false);
        cubeObj?.GameObject.SetActive(false);
    }

    public void OnClickSetting() => Game.gameManager?.UiManagerScript?.OnClickSettingHome();

    public override void Update() => RefreshDailyInfo();

    /// <summary>The line under the daily button, rewritten once a second as its clock ticks.</summary>
    void RefreshDailyInfo()
    {
        var gm = Game.gameManager;
        if (dailyInfo == null || gm?.calendar == null) return;
        var left = gm.calendar.TimeLeft;
        var second = (int)left.TotalSeconds;
        if (second == _infoSecond) return;
        _infoSecond = second;
        var result = gm.TodaysResult();
        var today = result is { } r ? "Today: " + GameConstant.FormatLong(r) : "Not played today";
        dailyInfo.Text = left == TimeSpan.Zero
            ? today + " · a new day has begun: start the game again for its board"
            : today + " · next in " + DailyCalendar.Countdown(left);
    }

    public void OnClickDaily()
    {
        var gm = Game.gameManager;
        if (gm?.calendar == null) return;
        gm.StartDaily(0);
        Close();
    }

    public void OnClickStats()
    {
        var p = statsPopup;
        if (p == null || p.GameObject.ActiveSelf) return;
        Game.AudioManager?.PlayNormalButtonSound();
        p.Transform.SetAsLastSibling();
        p.GameObject.SetActive(true);
        p.Open();
    }

    public void OnClickLeaderBoard() => Game.gameManager?.LeaderboardManager?.services?.ShowLeaderboardUI();

    /// <summary>Asks to watch the best game: the host ends this game as a quit would, plays it, then starts the player's game again.</summary>
    public void OnClickWatch()
    {
        var watching = Game.watching;
        if (watching == null) return;
        var refused = watching.WatchBest();
        if (refused == null) return;
        Game.UiManager?.ShowToast(refused);
        // Set aside, it is no best game to watch any more.
        if (!HasBestReplay()) watchButton?.GameObject.SetActive(false);
    }

    /// <summary>Shows the watch button on the open screen once a best game has been recorded.</summary>
    public void RefreshWatchButton()
    {
        if (watchButton == null || watchButton.GameObject.ActiveSelf || !GameObject.ActiveSelf || !HasBestReplay()) return;
        watchButton.LocalScale = Vector3.Zero;
        watchButton.GameObject.SetActive(true);
        Scene.Tweens.ScaleTo(watchButton, Vector3.One, 0.2f).SetEase(Ease.OutBounce).SetDelay(openTime + 0.6f);
    }

    bool HasBestReplay() => Game.watching?.HasBest == true;

    public void OnClickPlay()
    {
        Game.gameManager?.LeaveDaily();
        Game.CubeSpawner?.ResetSaveGameData();
        Game.gameManager?.StartGame(0);
        Close();
    }
}
