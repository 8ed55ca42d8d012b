/*
 * Runs the reward screen for a new highest cube, from hidden start state to the crediting of
 * power-ups. Init must come before Open: it stores the reward and shrinks or clears what Open then
 * brings in on a staggered timeline. Open stops the board's time and arms the offer. A press on
 * no-thanks, or a finished video, leads through Grant, which credits the power-up and calls Close,
 * and Close disarms the offer and lets time run again.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>Celebrates a cube of a new highest value with one or two power-ups, doubled for a watched video. The board stands still meanwhile.</summary>
public sealed class CreateNewCubePopup : PopupBase, INewCubePopup
{
    public GameObject? camObj;
    /// <summary>The reward models: bomb, then magic cube. The first child of each carries its spin.</summary>
    public Transform?[] rewardObjs = Array.Empty<Transform?>();
    public Transform? cube;
    public Transform? rewardFx;
    public Label? x2RewardText;
    public TextLabel3D? rewardNumberText;
    public Transform? x2Button;
    public Transform? noButton;
    public Label? cubeCreatedText;
    public Label? yourRewardText;
    /// <summary>
    /// Zero means the first reward model and AddBombItem, any other value the second model and
    /// AddMoneyItem. Init, Reward and Grant each test it this way and have to agree.
    /// </summary>
    int _rewardId;
    /// <summary>
    /// The plain count, before any doubling.
    /// </summary>
    int _rewardNumber;
    // Set from the opening until the reward is taken or the screen closes, so a second press during the exit grants nothing.
    bool _isOffering;

    public CreateNewCubePopup()
    {
        _rewardNumber = 1;
        openTime = 0.5f;
        closeTime = 0.3f;
    }

    /// <summary>This opening offers the doubled reward for a video; without one, the no-thanks button is the only way on.</summary>
    public bool VideoOffered { get; private set; }
    public int RewardNumber => _rewardNumber;

    Transform? Reward => RewardAt(_rewardId != 0 ? 1 : 0);
    /// <summary>
    /// Null when the array is too short, so callers skip the reward's model instead of failing.
    /// </summary>
    Transform? RewardAt(int _i) => _i < rewardObjs.Length ? rewardObjs[_i] : null;

    static RealTimeSpin? SpinOf(Transform? _reward) =>
        _reward != null && _reward.ChildCount > 0 ? _reward.GetChild(0).GameObject.GetComponent<RealTimeSpin>() : null;

    public void Init(int _rwId, int _num, long _cubeNumber, Color _cl)
    {
        if (camObj != null)
        {
            // A child of camObj stays hidden unless it is activated again by name: the chosen
            // reward and its number below, the cube and the effect in Open.
            for (var i = 0; i < camObj.Transform.ChildCount; i++) camObj.Transform.GetChild(i).GameObject.SetActive(false);
            camObj.SetActive(false);
        }
        _rewardId = _rwId;
        _rewardNumber = _num;

        // Id 0 shows model 0 and hides model 1; id 3 shows model 1 and hides model 0.
        var shown = RewardAt(_rwId != 0 ? 1 : 0);
        RewardAt(_rwId != 0 ? 0 : 1)?.GameObject.SetActive(false);
        if (shown != null)
        {
            shown.GameObject.SetActive(true);
            shown.LocalScale = Vector3.Zero;
        }

        if (rewardNumberText != null)
        {
            rewardNumberText.Transform.LocalScale = Vector3.Zero;
            rewardNumberText.GameObject.SetActive(true);
            rewardNumberText.text = GameConstant.FormatLong(_num);
        }
        // Multiplied as long, so the label's number cannot overflow; a count of 1 is shown as 2.
        if (x2RewardText != null) x2RewardText.Text = "x" + GameConstant.FormatLong(_num * 2L) + " Free";

        if (cube != null) cube.LocalScale = Vector3.Zero;
        if (rewardFx != null) rewardFx.LocalScale = Vector3.Zero;
        if (x2Button != null) x2Button.LocalScale = Vector3.Zero;
        if (noButton != null) noButton.LocalScale = Vector3.Zero;

        // Zero alpha is where the fades to 1 in Open start from.
        var clear = new Color(1, 1, 1, 0);
        if (cubeCreatedText != null) cubeCreatedText.color = clear;
        if (yourRewardText != null) yourRewardText.color = clear;

        // Ends the pulse of an earlier showing.
        if (x2Button != null) Scene.Tweens.Kill(x2Button.GameObject);

        if (cube != null)
        {
            cube.LocalScale = Vector3.Zero;
            cube.GameObject.GetComponent<FakeCube>()?.Init(_cubeNumber, _cl);
        }

        var spin = SpinOf(shown);
        // The model holds still while it scales in; Open switches the spin on once the bounce has
        // ended.
        if (spin != null) spin.Enabled = false;
    }

    public override void Open()
    {
        base.Open();
        var gm = Game.gameManager;
        if (gm?.AnalyticsCanUse == true) Analytics.LogEvent(Scene, "OpenNewCubePopup");
        Scene.Time.timeScale = 0;
        _isOffering = true;

        rewardFx?.GameObject.SetActive(true);
        camObj?.SetActive(true);
        cube?.GameObject.SetActive(true);

        // Everything here runs on real time: the board's time stands still.
        var tw = Scene.Tweens;
        // Base of the timeline. With openTime 0.5 the first caption starts at 0.7 s, the cube at
        // 0.8, the reward at 1.2 and its number at 1.3.
        var t = openTime;
        if (cubeCreatedText != null) tw.FadeLabel(cubeCreatedText, 1, 0.3f).SetDelay(t + 0.2f).SetUpdate(true);
        if (cube != null) tw.ScaleTo(cube, Vector3.One, 0.3f).SetEase(Ease.OutQuad).SetDelay(t + 0.3f).SetUpdate(true);
        if (yourRewardText != null) tw.FadeLabel(yourRewardText, 1, 0.3f).SetDelay(t + 0.6f).SetUpdate(true);
        var reward = Reward;
        if (reward != null)
        {
            var spin = SpinOf(reward);
            tw.ScaleTo(reward, Vector3.One, 0.3f).SetEase(Ease.OutBounce).SetDelay(t + 0.7f).SetUpdate(true)
                .OnComplete(() =>
                {
                    Game.AudioManager?.PlayRewardPopup();
                    if (spin != null) spin.Enabled = true;
                });
        }
        if (rewardFx != null) tw.ScaleTo(rewardFx, new Vector3(1.2f), 0.3f).SetEase(Ease.OutBounce).SetDelay(t + 0.7f).SetUpdate(true);
        if (rewardNumberText != null) tw.ScaleTo(rewardNumberText.Transform, Vector3.One, 0.3f).SetEase(Ease.OutQuad).SetDelay(t + 0.8f).SetUpdate(true);

        // Asked once per opening: a video that becomes available later does not change the
        // buttons.
        VideoOffered = UIManager.IsVideoAvailable(Game);
        if (VideoOffered)
        {
            if (x2Button == null) return;
            var x2 = x2Button;
            var no = noButton;
            // The callback's delays count from the end of this tween. With openTime 0.5 the button
            // grows from 1.4 to 1.7 s, and no-thanks follows 2.8 s later, at 4.5.
            tw.ScaleTo(x2, Vector3.One, 0.3f).SetEase(Ease.OutBounce).SetDelay(t + 0.9f).SetUpdate(true)
                .OnComplete(() =>
                {
                    tw.ScaleTo(x2, new Vector3(1.2f), 1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
                    // The plain reward is offered only after the video has had the stage a while.
                    if (no != null) tw.ScaleTo(no, Vector3.One, 0.3f).SetDelay(t + 2.3f).SetUpdate(true);
                });
        }
        else
        {
            if (gm?.AnalyticsCanUse == true) Analytics.LogEvent(Scene, "NoVideoNewCubePopup");
            // Without a video, no-thanks takes the video button's slot in the timeline.
            if (noButton != null) tw.ScaleTo(noButton, Vector3.One, 0.3f).SetDelay(t + 0.9f).SetUpdate(true);
        }
    }

    /// <summary>
    /// Sets the time scale to 1 and clears the pause outright, whatever they were before the
    /// opening.
    /// </summary>
    public override void Close()
    {
        base.Close();
        _isOffering = false;
        Scene.Time.timeScale = 1;
        if (Game.gameManager != null) Game.gameManager.isPause = false;
    }

    /// <summary>The video button: the doubled reward, once the video has been watched.</summary>
    public void OnClickVideo()
    {
        if (!_isOffering) return;
        Game.AudioManager?.PlayNormalButtonSound();
        if (Game.gameManager?.AnalyticsCanUse == true) Analytics.LogEvent(Scene, "WatchVideoNewCubePopup");
        // The offer stays armed while the video runs, because OnCompleteVideo checks it again
        // before granting.
        UIManager.RequestRewardVideo(Game, OnCompleteVideo);
    }

    public void OnCompleteVideo()
    {
        if (!_isOffering) return;
        Game.AudioManager?.PlayRewardPopup();
        if (Game.gameManager?.AnalyticsCanUse == true) Analytics.LogEvent(Scene, "CompleteVideoNewCubePopup");
        Grant(_rewardNumber * 2);
    }

    /// <summary>The no-thanks button: the plain reward.</summary>
    public void OnClickNoThanks()
    {
        if (!_isOffering) return;
        Game.AudioManager?.PlayNormalButtonSound();
        Grant(_rewardNumber);
    }

    /// <summary>
    /// Callers check _isOffering first; the Close below clears it, which limits an opening to one
    /// grant. Without a game manager nothing is credited, but the screen still closes.
    /// </summary>
    void Grant(int _count)
    {
        var gm = Game.gameManager;
        if (_rewardId != 0) gm?.AddMoneyItem(_count);
        else gm?.AddBombItem(_count);
        camObj?.SetActive(false);
        Close();
    }
}
