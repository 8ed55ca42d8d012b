using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>Offers one bomb or one magic cube for a watched video.</summary>
public sealed class WatchAdsGetItemPopup : PopupBase
{
    public const string magicCubeText = "<color=green>MAGIC CUBE</color> \n Merge with any cube";
    public const string bombText = "<color=green>BOMB</color> \n Destroy many cubes on the area";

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

    GameObject? Item => itemId >= 0 && itemId < itemObj.Length ? itemObj[itemId] : null;

    public override void Open()
    {
        base.Open();
        var gm = game.gameManager;
        if (gm?.analyticsCanUse == true) Analytics.LogEvent(scene, "OpenWatchAdsGetItem");
        if (cam != null)
            for (var i = 0; i < cam.transform.childCount; i++) cam.transform.GetChild(i).gameObject.SetActive(false);

        if (!UIManager.IsVideoAvailable(game))
        {
            ShowNoVideo(gm);
            return;
        }
        ShowOffer();
    }

    /// <summary>A video that becomes ready while the screen says there is none turns the offer on.</summary>
    public override void Update()
    {
        if (isClosing || noVideoText == null || !noVideoText.activeSelf) return;
        if (UIManager.IsVideoAvailable(game)) ShowOffer();
    }

    void ShowNoVideo(GameManager? _gm)
    {
        descriptionText?.gameObject.SetActive(false);
        if (_gm?.analyticsCanUse == true) Analytics.LogEvent(scene, "NoVideoWatchAdsGetItem");
        cam?.SetActive(false);
        textNumber?.gameObject.SetActive(false);
        Item?.SetActive(false);
        itemFx?.SetActive(false);
        noVideoText?.SetActive(true);
    }

    void ShowOffer()
    {
        var tw = scene.tweens;
        descriptionText?.gameObject.SetActive(true);
        noVideoText?.SetActive(false);
        cam?.SetActive(true);
        if (textNumber != null)
        {
            textNumber.text = "1";
            textNumber.gameObject.SetActive(true);
            textNumber.transform.localScale = Vector3.Zero;
            tw.ScaleTo(textNumber.transform, Vector3.One, 0.5f);
        }
        if (descriptionText != null)
        {
            descriptionText.color = new Color(1, 1, 1, 0);
            descriptionText.text = itemId == 1 ? magicCubeText : bombText;
            tw.FadeLabel(descriptionText, 1, 0.3f);
        }
        var item = Item;
        if (item != null)
        {
            item.SetActive(true);
            item.transform.localScale = Vector3.Zero;
            tw.ScaleTo(item.transform, Vector3.One, 0.5f);
        }
        if (itemFx != null)
        {
            itemFx.SetActive(true);
            // Grows from wherever it was left: only the first showing pops it in.
            tw.ScaleTo(itemFx.transform, Vector3.One, 0.5f);
        }
    }

    public override void Close()
    {
        base.Close();
        cam?.SetActive(false);
        if (game.gameManager != null) game.gameManager.isPause = false;
    }

    /// <summary>The video button.</summary>
    public void OnClickContinue() => UIManager.RequestRewardVideo(game, OnCompleteVideo);

    public void OnCompleteVideo()
    {
        game.audioManager?.PlayRewardPopup();
        var gm = game.gameManager;
        if (gm?.analyticsCanUse == true) Analytics.LogEvent(scene, "CompleteWatchAdsGetItem");
        if (itemId != 0) gm?.AddMoneyItem(1);
        else gm?.AddBombItem(1);
        // A game that ended while the video played has already closed this screen.
        if (isOpen) Close();
    }
}
