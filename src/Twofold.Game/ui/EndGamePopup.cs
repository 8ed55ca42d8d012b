using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>The game-over screen: final and best score, continue by video, restart, home.</summary>
public sealed class EndGamePopup : PopupBase
{
    public Transform? restartBtn;
    public GameObject? homeButton;
    public Transform? continueButton;
    public Label? scoreTitleText;
    public Label? scoreText;
    public GameObject? bestScoreObj;
    public Label? bestTitleText;
    public Label? bestText;
    public GameObject? confettiFx;
    /// <summary>Lays the panel out for what an opening shows; none keeps the rows where they are.</summary>
    public PanelStack? layout;

    public override void Open()
    {
        base.Open();
        var tw = Scene.Tweens;
        var gm = Game.gameManager!;
        var t = openTime;
        var clear = new Color(1, 1, 1, 0);
        foreach (var l in new[] { scoreTitleText, scoreText, bestTitleText, bestText })
            if (l != null) l.color = clear;

        var s = gm.curScore;
        if (gm.AnalyticsCanUse) Analytics.LogEvent(Scene, "EndGame", ("Score", s));
        var b = gm.bestScore;
        // The day's game has its own board: it beats no best score and posts nothing to the normal board.
        var daily = gm.IsDaily;
        if (daily) b = gm.TodaysResult() ?? s;

        if (scoreTitleText != null) tw.FadeLabel(scoreTitleText, 1, 0.3f).SetDelay(t + 0.1f);
        if (scoreText != null)
        {
            scoreText.Text = GameConstant.FormatLong(s);
            // Confetti is a reward: for a new best only, never for a score below it or an empty game.
            var confetti = s >= b && s > 0 && !daily ? confettiFx : null;
            tw.FadeLabel(scoreText, 1, 0.3f).SetDelay(t + 0.2f).OnStart(() => confetti?.SetActive(true));
        }
        if (bestText != null) bestText.Text = GameConstant.FormatLong(b);

        if (daily)
        {
            // The day's result is its first game: a later one shows it beside its own score.
            if (scoreTitleText != null)
            {
                scoreTitleText.Text = "Daily Score";
                tw.FadeLabel(scoreTitleText, 1, 0.3f).SetDelay(t + 0.3f);
            }
            var first = !gm.DailyGameCounted && gm.TodaysResult() != null;
            bestScoreObj?.SetActive(first);
            if (bestTitleText != null) bestTitleText.Text = first ? "Today" : "Best";
            if (first && bestTitleText != null) tw.FadeLabel(bestTitleText, 1, 0.3f).SetDelay(t + 0.4f);
            if (first && bestText != null) tw.FadeLabel(bestText, 1, 0.3f).SetDelay(t + 0.5f);
        }
        else if (s < b)
        {
            if (bestTitleText != null) bestTitleText.Text = "Best";
            bestScoreObj?.SetActive(true);
            if (scoreTitleText != null)
            {
                scoreTitleText.Text = "Your Score";
                tw.FadeLabel(scoreTitleText, 1, 0.3f).SetDelay(t + 0.3f);
            }
            if (bestTitleText != null) tw.FadeLabel(bestTitleText, 1, 0.3f).SetDelay(t + 0.4f);
            if (bestText != null) tw.FadeLabel(bestText, 1, 0.3f).SetDelay(t + 0.5f);
        }
        else
        {
            if (scoreTitleText != null) scoreTitleText.Text = "New Best Score";
            Scene.Store.SetString(GameConstant.keyScoreToPost, GameConstant.FormatLong(b));
            Scene.Store.Save();
            gm.LeaderboardManager?.UpdateScore();
            if (scoreTitleText != null) tw.FadeLabel(scoreTitleText, 1, 0.3f).SetDelay(t + 0.3f);
            bestScoreObj?.SetActive(false);
        }

        if (restartBtn != null) restartBtn.LocalScale = Vector3.Zero;
        if (homeButton != null) homeButton.Transform.LocalScale = Vector3.Zero;
        if (continueButton != null) continueButton.LocalScale = Vector3.Zero;

        // No continue in the day's game: it is the same game for everyone.
        var video = UIManager.IsVideoAvailable(Game) && !gm.IsDaily;
        layout?.Arrange(bestScoreObj?.ActiveSelf == true ? null : bestScoreObj?.Transform, video ? null : continueButton);
        if (video)
        {
            if (continueButton != null) tw.ScaleTo(continueButton, Vector3.One, 0.3f).SetDelay(t + 0.5f);
            if (restartBtn != null) tw.ScaleTo(restartBtn, Vector3.One, 0.3f).SetDelay(t + 1.5f);
            if (homeButton != null) tw.ScaleTo(homeButton.Transform, Vector3.One, 0.3f).SetDelay(t + 1.5f);
        }
        else
        {
            if (gm.AnalyticsCanUse) Analytics.LogEvent(Scene, "NoVideoEndGame");
            if (restartBtn != null) tw.ScaleTo(restartBtn, Vector3.One, 0.3f).SetDelay(t + 0.5f);
            if (homeButton != null) tw.ScaleTo(homeButton.Transform, Vector3.One, 0.3f).SetDelay(t + 0.5f);
        }

        Scene.Store.SetString(GameConstant.keyBestScore, GameConstant.FormatLong(gm.bestScore));
        Scene.Store.Save();
    }

    public void OnClickRestart()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        Game.CubeSpawner?.ResetSaveGameData();
        var gm = Game.gameManager;
        // A retry of the day's game is the day's game again; only the first counts.
        if (gm?.IsDaily == true) gm.StartDaily(0.8f);
        else gm?.StartGame(0.8f);
        Close();
    }

    public void OnClickContinue()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        if (Game.gameManager?.AnalyticsCanUse == true) Analytics.LogEvent(Scene, "PlayVideoEndGame");
        UIManager.RequestRewardVideo(Game, OnCompleteVideo);
    }

    public void OnCompleteVideo()
    {
        if (Game.gameManager?.AnalyticsCanUse == true) Analytics.LogEvent(Scene, "CompleteVideoEndGame");
        Game.AudioManager?.PlayRewardPopup();
        Game.gameManager?.Continue();
        Close();
    }

    public void OnClickHome()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        Game.gameManager?.UiManagerScript?.OpenMainHomeUI();
        Game.CubeSpawner?.ResetSaveGameData();
        Close();
    }
}
