/*
 * Sets up simulated advertising for the scene. ConfigureAdsImpl reads the settings, then creates
 * one AdNetworkLoop and one video card, and both the main and the fallback ad manager get a
 * simulated network working on that same pair. BuildVideoCard lays out the card and hands its
 * moving parts (caption, countdown, progress bar, pulsing cube) to the VideoCard component, which
 * BuildAdPanel completes with the picture in the middle. The card is left hidden when building
 * ends.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Builder;

public static partial class GameScene
{
    /// <summary>Above every screen of the game, toasts included.</summary>
    public const int videoCardSortOrder = 1000;

    static partial void ConfigureAdsImpl(Scene _scene, AdManager _ads, FallbackAdsManager _fallback, GameSceneOptions _options)
    {
        var settings = AdsSettings.Load(AdsSettings.ShippedPath, _scene.Log);

        var loop = _scene.CreateObject("AdNetwork").AddComponent<AdNetworkLoop>();
        // Ads need both the option and a settings file that loaded. The reason on the next line is
        // filled in either way and only has meaning while this is false.
        loop.adsEnabled = _options.adsEnabled && settings != null;
        loop.offReason = _options.adsEnabled ? "no ads settings" : "ads are off";
        // Options outside the range are pulled in rather than refused: a fill rate of 1.5 becomes
        // 1, and a latency of -2 becomes 0.
        loop.fillRate = Math.Clamp(_options.adFillRate, 0f, 1f);
        loop.latency = MathF.Max(0f, _options.adLatency);

        var card = BuildVideoCard(_scene, settings?.videoSeconds ?? AdsSettings.defaultVideoSeconds);

        // Without settings both managers are still configured, with no unit ids and an empty game
        // id, so callers need no separate path for ads being off.
        _ads.Configure(new SimulatedMobileAds(loop, card), settings?.production ?? AdUnitIds.none, settings?.test ?? AdUnitIds.none);
        // The placement id is read into the array at this moment, so it must be set on the
        // fallback manager beforehand; a later change does not reach this network.
        _fallback.Configure(new SimulatedFallbackAds(loop, card, new[] { _fallback.myPlacementId }), settings?.fallbackGameId ?? "");
    }

    /// <summary>The full-screen card the simulated networks play their videos on, on a canvas of its own.</summary>
    public static VideoCard BuildVideoCard(Scene _scene, float _duration)
    {
        var root = _scene.CreateObject("VideoCard");
        root.AddComponent<Canvas>().sortOrder = videoCardSortOrder;
        var rootRect = root.AddComponent<UIRect>();
        rootRect.size = GameCanvas.Size;
        // The component sits on the root, not on the card it shows and hides, so it stays active
        // while the card is switched off.
        var video = root.AddComponent<VideoCard>();
        video.duration = _duration;

        var full = GameCanvas.Size;
        var cardGo = UiBuild.Node(_scene, "Card", root.Transform, UiBuild.center, Vector2.Zero, full);
        video.card = cardGo;
        var t = cardGo.Transform;

        // The backdrop catches every press, so nothing under the card can be touched; opaque, as a video is.
        var backdrop = UiBuild.Picture(_scene, "VideoBackdrop", t, UiBuild.center, Vector2.Zero, full, "panel", new Color(0.03f, 0.04f, 0.07f, 1f));
        backdrop.cornerRadius = 0f;
        backdrop.raycastTarget = true;

        UiBuild.Text(_scene, "VideoTitle", t, UiBuild.top, new Vector2(0, -190), new Vector2(900, 90), "Sponsored video", 64, Color.white);
        video.captionText = UiBuild.Text(_scene, "VideoCaption", t, UiBuild.top, new Vector2(0, -270), new Vector2(900, 60), "", 40, new Color(1, 1, 1, 0.6f));

        BuildAdPanel(_scene, t, video);

        const float barWidth = 900f;
        var barBack = UiBuild.Picture(_scene, "VideoProgressBack", t, UiBuild.bottom, new Vector2(0, 330), new Vector2(barWidth, 28), "panel", new Color(1, 1, 1, 0.18f));
        barBack.cornerRadius = 14f;
        // Decoration does not take presses; they are left to the backdrop behind it.
        barBack.raycastTarget = false;
        var fill = UiBuild.Picture(_scene, "VideoProgressFill", barBack.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 28), "panel", Palette.gold);
        fill.cornerRadius = 14f;
        fill.raycastTarget = false;
        var fillRect = fill.GetComponent<UIRect>()!;
        // With the pivot on the left edge, and the anchor at the left of the bar, a growing width
        // extends to the right only. A centred pivot would spread it both ways and out past the
        // bar's left end.
        fillRect.pivot = new Vector2(0, 0.5f);
        video.progressFill = fillRect;
        // The width of a full bar. The fill itself starts at 0, so the component needs this number
        // to scale progress; both bar and fill follow from the one constant.
        video.progressWidth = barWidth;

        video.countdownText = UiBuild.Text(_scene, "VideoCountdown", t, UiBuild.bottom, new Vector2(0, 250), new Vector2(900, 70), "", 46, new Color(1, 1, 1, 0.85f));

        var close = UiBuild.ButtonNode(_scene, "VideoClose", t, new Vector2(1, 1), new Vector2(-110, -110), new Vector2(120, 120), "panel", new Color(1, 1, 1, 0.16f), video.CloseEarly);
        // Half of the 120 side, which makes the square button a circle; change the two together.
        close.GetComponent<Image>()!.cornerRadius = 60f;
        UiBuild.Text(_scene, "VideoCloseMark", close.Transform, UiBuild.center, Vector2.Zero, new Vector2(120, 120), "X", 60, Color.white);

        cardGo.SetActive(false);
        return video;
    }

    /// <summary>The "ad" itself: two equal cubes that make their double, the game's own pitch.</summary>
    static void BuildAdPanel(Scene _scene, Transform _card, VideoCard _video)
    {
        var panel = UiBuild.Picture(_scene, "VideoAdPanel", _card, UiBuild.center, new Vector2(0, 60), new Vector2(940, 1080), "panel", Palette.bgColors[1]);
        panel.cornerRadius = 48f;
        panel.raycastTarget = false;
        var p = panel.Transform;

        // Corner and figure sizes follow the side, so the cubes keep one look at any scale: a side
        // of 230 gives a radius of 36.8 and figures of 115, a side of 360 gives 57.6 and 180.
        // Inside this method the name Cube means this function, not the board's component.
        Image Cube(string _name, Vector2 _at, float _size, string _value, Color _color)
        {
            var cube = UiBuild.Picture(_scene, _name, p, UiBuild.center, _at, new Vector2(_size, _size), "panel", _color);
            cube.cornerRadius = _size * 0.16f;
            cube.raycastTarget = false;
            var label = UiBuild.Text(_scene, _name + "Value", cube.Transform, UiBuild.center, Vector2.Zero, new Vector2(_size, _size), _value, _size * 0.5f, Color.white);
            label.outline = true;
            return cube;
        }

        Cube("AdCubeLeft", new Vector2(-260, 290), 230, "2", Palette.cubeColors[0]);
        UiBuild.Text(_scene, "AdPlus", p, UiBuild.center, new Vector2(0, 290), new Vector2(120, 120), "+", 110, Color.white);
        Cube("AdCubeRight", new Vector2(260, 290), 230, "2", Palette.cubeColors[0]);
        var big = Cube("AdCubeMerged", new Vector2(0, -70), 360, "4", Palette.cubeColors[1]);
        // Only the merged cube is handed over to be animated; its value label is a child and moves
        // with it.
        _video.pulse = big.Transform;

        UiBuild.Text(_scene, "AdTagline", p, UiBuild.bottom, new Vector2(0, 120), new Vector2(860, 140),
            "TWOFOLD\n<color=#FFC83D>Every cube has a twin</color>", 58, Color.white);
    }
}
