/*
 * Runs the offer that trades a watched video for one item, from opening to reward.
 * UIManager.OpenItemOffer pauses the game, sets itemId and activates the object before calling
 * Open, which shows either the offer or the no-video state. While the no-video state is up, Update
 * keeps asking for a video and switches to the offer once there is one. The video button hands
 * OnCompleteVideo to UIManager, and that callback grants the item and closes the screen, which
 * lifts the pause.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>Offers one bomb or one magic cube for a watched video.</summary>
public sealed class WatchAdsGetItemPopup : PopupBase
{
    public const string magicCubeText = "<color=green>MAGIC CUBE</color> \n Merge with any cube";
    public const string bombText = "<color=green>BOMB</color> \n Destroy many cubes on the area";

    /// <summary>
    /// 0 is the bomb and 1 the magic cube. It also indexes itemObj, and must be set before Open,
    /// which picks the text and the object from it.
    /// </summary>
    public int itemId;
    public GameObject? cam;
    public GameObject? itemFx;
    public TextLabel3D? textNumber;
    public GameObject?[] itemObj = Array.Empty<GameObject?>();
    public GameObject? noVideoText;
    public Transform? videoTrans;
    public Label? descriptionText;

    public WatchAdsGetItemPopup()
    {
        openTime = 0.5f;
        closeTime = 0.3f;
    }

    /// <summary>
    /// Null for an index outside itemObj, so callers skip the object instead of throwing.
    /// </summary>
    GameObject? Item => itemId >= 0 && itemId < itemObj.Length ? itemObj[itemId] : null;

    public override void Open()
    {
        base.Open();
        var gm = Game.gameManager;
        if (gm?.AnalyticsCanUse == true) Analytics.LogEvent(Scene, "OpenWatchAdsGetItem");
        // Clears what an earlier opening left active under cam, before either state turns its own
        // objects on.
        if (cam != null)
            for (var i = 0; i < cam.Transform.ChildCount; i++) cam.Transform.GetChild(i).GameObject.SetActive(false);

        if (!UIManager.IsVideoAvailable(Game))
        {
            ShowNoVideo(gm);
            return;
        }
        ShowOffer();
    }

    /// <summary>A video that becomes ready while the screen says there is none turns the offer on.</summary>
    public override void Update()
    {
        // The active noVideoText serves as the state flag: ShowOffer hides it, so the offer's
        // tweens start once and not on every frame.
        if (IsClosing || noVideoText == null || !noVideoText.ActiveSelf) return;
        if (UIManager.IsVideoAvailable(Game)) ShowOffer();
    }

    void ShowNoVideo(GameManager? _gm)
    {
        descriptionText?.GameObject.SetActive(false);
        if (_gm?.AnalyticsCanUse == true) Analytics.LogEvent(Scene, "NoVideoWatchAdsGetItem");
        cam?.SetActive(false);
        textNumber?.GameObject.SetActive(false);
        Item?.SetActive(false);
        itemFx?.SetActive(false);
        noVideoText?.SetActive(true);
    }

    void ShowOffer()
    {
        var tw = Scene.Tweens;
        descriptionText?.GameObject.SetActive(true);
        noVideoText?.SetActive(false);
        cam?.SetActive(true);
        if (textNumber != null)
        {
            textNumber.text = "1";
            textNumber.GameObject.SetActive(true);
            textNumber.Transform.LocalScale = Vector3.Zero;
            tw.ScaleTo(textNumber.Transform, Vector3.One, 0.5f);
        }
        if (descriptionText != null)
        {
            descriptionText.color = new Color(1, 1, 1, 0);
            descriptionText.Text = itemId == 1 ? magicCubeText : bombText;
            tw.FadeLabel(descriptionText, 1, 0.3f);
        }
        var item = Item;
        if (item != null)
        {
            item.SetActive(true);
            item.Transform.LocalScale = Vector3.Zero;
            tw.ScaleTo(item.Transform, Vector3.One, 0.5f);
        }
        if (itemFx != null)
        {
            itemFx.SetActive(true);
            // Grows from wherever it was left: only the first showing pops it in.
            tw.ScaleTo(itemFx.Transform, Vector3.One, 0.5f);
        }
    }

    public override void Close()
    {
        base.Close();
        cam?.SetActive(false);
        if (Game.gameManager != null) Game.gameManager.isPause = false;
    }

    /// <summary>The video button.</summary>
    public void OnClickContinue() => UIManager.RequestRewardVideo(Game, OnCompleteVideo);

    /// <summary>
    /// Reads itemId when the video completes, not when the button is pressed, and grants the item
    /// even if the screen has closed meanwhile.
    /// </summary>
    public void OnCompleteVideo()
    {
        Game.AudioManager?.PlayRewardPopup();
        var gm = Game.gameManager;
        if (gm?.AnalyticsCanUse == true) Analytics.LogEvent(Scene, "CompleteWatchAdsGetItem");
        if (itemId != 0) gm?.AddMoneyItem(1);
        else gm?.AddBombItem(1);
        // A game that ended while the video played has already closed this screen.
        if (IsOpen) Close();
    }
}
