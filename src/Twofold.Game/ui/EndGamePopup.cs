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
        var tw = scene.tweens;
        var gm = game.gameManager!;
        var t = openTime;
        var clear = new Color(1, 1, 1, 0);
        foreach (var l in new[] { scoreTitleText, scoreText, bestTitleText, bestText })
            if (l != null) l.color = clear;

        var s = gm.curScore;
        if (gm.analyticsCanUse) Analytics.LogEvent(scene, "EndGame", ("Score", s));
        var b = gm.bestScore;
        // The day's game has its own board: it beats no best score and posts nothing to the normal board.
        var daily = gm.isDaily;
        if (daily) b = gm.TodaysResult() ?? s;

        if (scoreTitleText != null) tw.FadeLabel(scoreTitleText, 1, 0.3f).SetDelay(t + 0.1f);
        if (scoreText != null)
        {
            scoreText.text = GameConstant.FormatLong(s);
            // Confetti is a reward: for a new best only, never for a score below it or an empty game.
            var confetti = s >= b && s > 0 && !daily ? confettiFx : null;
            tw.FadeLabel(scoreText, 1, 0.3f).SetDelay(t + 0.2f).OnStart(() => confetti?.SetActive(true));
        }
        if (bestText != null) bestText.text = GameConstant.FormatLong(b);

        if (daily)
        {
            // The day's result is its first game: a later one shows it beside its own score.
            if (scoreTitleText != null)
            {
                scoreTitleText.text = "Daily Score";
                tw.FadeLabel(scoreTitleText, 1, 0.3f).SetDelay(t + 0.3f);
            }
            var first = !gm.dailyGameCounted && gm.TodaysResult() != null;
            bestScoreObj?.SetActive(first);
            if (bestTitleText != null) bestTitleText.text = first ? "Today" : "Best";
            if (first && bestTitleText != null) tw.FadeLabel(bestTitleText, 1, 0.3f).SetDelay(t + 0.4f);
            if (first && bestText != null) tw.FadeLabel(bestText, 1, 0.3f).SetDelay(t + 0.5f);
        }
        else if (s < b)
        {
            if (bestTitleText != null) bestTitleText.text = "Best";
            bestScoreObj?.SetActive(true);
            if (scoreTitleText != null)
            {
                scoreTitleText.text = "Your Score";
                tw.FadeLabel(scoreTitleText, 1, 0.3f).SetDelay(t + 0.3f);
            }
            if (bestTitleText != null) tw.FadeLabel(bestTitleText, 1, 0.3f).SetDelay(t + 0.4f);
            if (bestText != null) tw.FadeLabel(bestText, 1, 0.3f).SetDelay(t + 0.5f);
        }
        else
        {
            if (scoreTitleText != null) scoreTitleText.text = "New Best Score";
            scene.store.SetString(GameConstant.keyScoreToPost, GameConstant.FormatLong(b));
            scene.store.Save();
            gm.leaderboardManager?.UpdateScore();
            if (scoreTitleText != null) tw.FadeLabel(scoreTitleText, 1, 0.3f).SetDelay(t + 0.3f);
            bestScoreObj?.SetActive(false);
        }

        if (restartBtn != null) restartBtn.localScale = Vector3.Zero;
        if (homeButton != null) homeButton.transform.localScale = Vector3.Zero;
        if (continueButton != null) continueButton.localScale = Vector3.Zero;

        // No continue in the day's game: it is the same game for everyone.
        var video = UIManager.IsVideoAvailable(game) && !gm.isDaily;
        layout?.Arrange(bestScoreObj?.activeSelf == true ? null : bestScoreObj?.transform, video ? null : continueButton);
        if (video)
        {
            if (continueButton != null) tw.ScaleTo(continueButton, Vector3.One, 0.3f).SetDelay(t + 0.5f);
            if (restartBtn != null) tw.ScaleTo(restartBtn, Vector3.One, 0.3f).SetDelay(t + 1.5f);
            if (homeButton != null) tw.ScaleTo(homeButton.transform, Vector3.One, 0.3f).SetDelay(t + 1.5f);
        }
        else
        {
            if (gm.analyticsCanUse) Analytics.LogEvent(scene, "NoVideoEndGame");
            if (restartBtn != null) tw.ScaleTo(restartBtn, Vector3.One, 0.3f).SetDelay(t + 0.5f);
            if (homeButton != null) tw.ScaleTo(homeButton.transform, Vector3.One, 0.3f).SetDelay(t + 0.5f);
        }

        scene.store.SetString(GameConstant.keyBestScore, GameConstant.FormatLong(gm.bestScore));
        scene.store.Save();
    }

    public void OnClickRestart()
    {
        game.audioManager?.PlayNormalButtonSound();
        game.cubeSpawner?.ResetSaveGameData();
        var gm = game.gameManager;
        // A retry of the day's game is the day's game again; only the first counts.
        if (gm?.isDaily == true) gm.StartDaily(0.8f);
        else gm?.StartGame(0.8f);
        Close();
    }

    public void OnClickContinue()
    {
        game.audioManager?.PlayNormalButtonSound();
        if (game.gameManager?.analyticsCanUse == true) Analytics.LogEvent(scene, "PlayVideoEndGame");
        UIManager.RequestRewardVideo(game, OnCompleteVideo);
    }

    public void OnCompleteVideo()
    {
        if (game.gameManager?.analyticsCanUse == true) Analytics.LogEvent(scene, "CompleteVideoEndGame");
        game.audioManager?.PlayRewardPopup();
        game.gameManager?.Continue();
        Close();
    }

    public void OnClickHome()
    {
        game.audioManager?.PlayNormalButtonSound();
        game.gameManager?.uiManagerScript?.OpenMainHomeUI();
        game.cubeSpawner?.ResetSaveGameData();
        Close();
    }
}
