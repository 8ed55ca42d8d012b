using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>The screen manager and the head-up display.</summary>
public sealed partial class UIManager : GameComponent, IGameScreens
{
    public const int endGamePopupIndex = 0;
    public const int newCubePopupIndex = 1;
    public const int itemPopupIndex = 2;
    public const int settingPopupIndex = 3;
    public const int homePopupIndex = 4;
    public const int settingHomePopupIndex = 5;

    public ObjectTemplate? pointTextTemplate;
    public Label? scoreText;
    public Label? bestScoreText;
    public Label? bombNumberText;
    public Label? moneyNumberText;
    public GameObject? moveText;
    /// <summary>The second provider of videos, asked when the first has none.</summary>
    public FallbackAdsManager? fallbackAdsManager;

    Label? IGameScreens.BestScoreText => bestScoreText;
    Label? IGameScreens.BombNumberText => bombNumberText;
    Label? IGameScreens.MoneyNumberText => moneyNumberText;
    GameObject? IGameScreens.MoveText => moveText;
    void IGameScreens.CheckSoundInfo() => (popupList[settingPopupIndex] as SettingPanel)?.CheckSoundInfo();
    public PopupBase?[] popupList = new PopupBase?[6];
    public GameObject? canvasHome;
    /// <summary>The question about play data, over the first home screen.</summary>
    public ConsentPopup? consentPopup;
    /// <summary>Screens of the services laid over the game's own (the leaderboard): the back key closes them alone.</summary>
    public PopupBase?[] overlayList = Array.Empty<PopupBase?>();

    PopupBase? Popup(int _index) => _index < popupList.Length ? popupList[_index] : null;

    public override void Update()
    {
        OpenHomeWhenStranded();
        if (!Scene.Input.backPressedThisFrame) return;
        var closedOverlay = false;
        foreach (var o in overlayList)
        {
            if (o == null || !o.IsOpen || o.IsClosing) continue;
            o.Close();
            closedOverlay = true;
        }
        if (closedOverlay) return;
        // With no game to go back to, the home screen is where Back ends up: it stays.
        var gm = Game.gameManager;
        ForceCloseAllPopupExcept(gm == null || gm.IsUnderway ? -1 : homePopupIndex);
    }

    /// <summary>
    /// With no game under way and no screen up, the player would face a finished board with nothing to
    /// press (Escape on the game-over screen, Resume with nothing to resume): the home screen is the way on.
    /// </summary>
    void OpenHomeWhenStranded()
    {
        var gm = Game.gameManager;
        if (gm == null || gm.IsUnderway || Game.watching?.Requested == true || Game.IsVideoShowing || AnyScreenUp()) return;
        var home = Popup(homePopupIndex);
        if (home == null) return;
        Scene.Log.Info("No game and no screen: the home screen opens");
        gm.AdManager?.HideBanner();
        home.GameObject.SetActive(true);
        home.Open();
    }

    bool AnyScreenUp()
    {
        foreach (var p in popupList)
            if (p != null && p.GameObject.ActiveSelf) return true;
        foreach (var o in overlayList)
            if (o != null && o.IsOpen) return true;
        return false;
    }

    public void ForceCloseAllPopupExcept(int _id)
    {
        for (var i = 0; i < popupList.Length; i++)
        {
            var p = popupList[i];
            if (p != null && p.GameObject.ActiveSelf && i != _id) p.Close();
        }
    }

    public void OpenEndGamePopup()
    {
        ForceCloseAllPopupExcept(endGamePopupIndex);
        var p = Popup(endGamePopupIndex);
        if (p == null || p.GameObject.ActiveSelf) return;
        p.GameObject.SetActive(true);
        p.Open();
    }

    public void OpenNewCubeCreatedPopup(int _rwId, int _num, long _cubeNumber, Color _cl)
    {
        var gm = Game.gameManager;
        if (gm == null || !gm.isPlaying || gm.isPause) return;
        if (Popup(newCubePopupIndex) is not INewCubePopup p) return;
        gm.isPause = true;
        p.Init(_rwId, _num, _cubeNumber, _cl);
        var popup = (PopupBase)p;
        popup.GameObject.SetActive(true);
        popup.Open();
    }

    public void OpenMainHomeUI()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        Game.gameManager?.AdManager?.HideBanner();
        var p = Popup(homePopupIndex);
        if (p == null) return;
        p.GameObject.SetActive(true);
        p.Open();
    }

    public void OpenSettingPopup()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        if (Game.gameManager != null) Game.gameManager.isPause = true;
        var p = Popup(settingPopupIndex);
        if (p == null) return;
        p.GameObject.SetActive(true);
        p.Open();
    }

    public void OnClickSettingHome()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        canvasHome?.SetActive(true);
        var p = Popup(settingHomePopupIndex);
        if (p == null) return;
        p.GameObject.SetActive(true);
        p.Open();
    }

    public void UpdateScore()
    {
        var s = Game.gameManager!.curScore;
        if (scoreText != null)
        {
            // Into the label's own characters: the score changes with every merge and makes no string.
            Span<char> buf = stackalloc char[GameManager.maxNumberText];
            scoreText.SetText(buf[..GameManager.WriteScoreText(buf, s)]);
        }
        BounceScore(s);
    }

    /// <summary>A "+" label that rises 150 canvas units from over the place where points were won, and fades.</summary>
    public void ShowScoreLbl(string _score, Vector3 _cubePos) => ShowPointsLabel("+" + _score, _cubePos);

    /// <summary>As <see cref="ShowScoreLbl(string, Vector3)"/> for the points of a merge.</summary>
    public void ShowScoreLbl(long _points, Vector3 _cubePos) => ShowPointsLabel(PlusText(_points), _cubePos);

    // A merge's points are a power of two: every one's text is made with the game, none on a merge.
    static readonly string[] _plusTexts = Enumerable.Range(0, 63).Select(_i => "+" + GameConstant.FormatLong(1L << _i)).ToArray();

    internal static string PlusText(long _points)
    {
        if (_points <= 0 || !System.Numerics.BitOperations.IsPow2(_points)) return "+" + GameConstant.FormatLong(_points);
        return _plusTexts[System.Numerics.BitOperations.Log2((ulong)_points)];
    }

    void ShowPointsLabel(string _text, Vector3 _cubePos)
    {
        var gm = Game.gameManager;
        if (pointTextTemplate == null || gm?.mainCam == null) return;
        var c = gm.mainCam.Transform.Position;
        var p = c + (_cubePos - c) * 0.05f;

        var go = Scene.Pools.Spawn(GameNames.fxPool, pointTextTemplate, Vector3.Zero, Quaternion.Identity);
        go.SetActive(false);
        Scene.Tweens.Kill(go);
        var label = go.GetComponent<Label>()!;
        label.color = new Color(1, 1, 1, 1);
        label.Text = _text;

        go.Transform.SetParent(Transform, true);
        go.Transform.SetAsFirstSibling();
        // The floating label lives on the canvas: the world point lands where the camera sees it, or beside
        // the labels of a chain still in flight there.
        var at = FreeLabelSpot(gm.mainCam.WorldToCanvasPoint(p), ScoreLabelSize(label));
        UILayout.SetCanvasPosition(go.Transform, at);
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.SetActive(true);
        TrackLabel(go, label, at.Y);

        Scene.Tweens.MoveLocalY(go.Transform, go.Transform.LocalPosition.Y + scoreLabelRise, 1.0f).SetRecyclable();
        Scene.Tweens.FadeLabel(label, 0, 0.5f).SetDelay(0.7f).SetRecyclable();
    }

    /// <summary>Diagnostic for a debug button: saves the board, then rebuilds the saved cubes on top of it.</summary>
    public void TestBtnSave()
    {
        Game.CubeSpawner?.SaveGame();
        Game.gameManager?.TestSpawn(Scene.Store.GetString(GameConstant.keySaveGame, ""));
    }

    /// <summary>True when either provider can show a video now.</summary>
    public static bool IsVideoAvailable(GameContext _game)
    {
        var gm = _game.gameManager;
        if (gm == null) return false;
        var ads = gm.AdManager;
        if (ads != null && ads.IsVideoRewardLoaded()) return true;
        var fallback = gm.FallbackAdsManager;
        if (fallback == null) return false;
        return fallback.IsLoadedReward() || fallback.IsLoadedInterstitial();
    }

    /// <summary>Shows a video from the first provider that has one; the completion runs when the reward is due.</summary>
    public static void RequestRewardVideo(GameContext _game, Action _onComplete)
    {
        var gm = _game.gameManager;
        if (gm == null) return;
        var ads = gm.AdManager;
        if (ads != null && ads.IsVideoRewardLoaded())
        {
            ads.onReceiveRewardEvent.RemoveAllListeners();
            ads.onReceiveRewardEvent.AddListener(_onComplete);
            ads.ShowVideo();
            return;
        }
        var fallback = gm.FallbackAdsManager;
        if (fallback == null) return;
        var rewardReady = fallback.IsLoadedReward();
        fallback.onReceiveRewardEvent.RemoveAllListeners();
        fallback.onReceiveRewardEvent.AddListener(_onComplete);
        if (rewardReady) fallback.ShowRewardedVideo();
        else fallback.ShowInterstitialAd();
    }
}

/// <summary>The new-cube reward screen as the spawner asks for it.</summary>
public interface INewCubePopup
{
    void Init(int _rwId, int _num, long _cubeNumber, Color _cl);
}
