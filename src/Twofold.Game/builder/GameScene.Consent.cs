/*
 * Builds the two places where the player decides about sharing play data: the popup that asks, and
 * the row in the home settings that changes the answer later. Both only lay out controls and wire
 * them: the popup's buttons call ConsentPopup, the row's call AnalyticsSetting, and the answer
 * itself is handled there.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Builder;

public static partial class GameScene
{
    public const string consentQuestion =
        "Send anonymous play data to the game's maker? It says how games end, which big cubes you reach and which video offers you use.";
    public const string consentDetails =
        "No name, account or computer name is sent: only a random id, which you can reset. You can change your answer any time in Settings.";

    /// <summary>The question over the home screen; built last on the canvas so it lies over everything.</summary>
    static ConsentPopup BuildConsent(Scene _scene, Transform _canvas)
    {
        var p = PopupShell<ConsentPopup>(_scene, _canvas, "ConsentPopup", new Vector2(900, 1000));
        PopIn(p);
        var c = p.content!;
        UiBuild.Text(_scene, "Title", c, UiBuild.top, new Vector2(0, -110), new Vector2(800, 100), "Share play data?", 76, Color.white);
        var question = UiBuild.Text(_scene, "Question", c, UiBuild.top, new Vector2(0, -330), new Vector2(780, 300), consentQuestion, 44, Color.white);
        // The question is far too long for one line of 780, so it has to wrap within its box;
        // longer wording needs a check against the 300 height.
        question.wrap = true;
        var details = UiBuild.Text(_scene, "Details", c, UiBuild.top, new Vector2(0, -600), new Vector2(780, 220), consentDetails, 36, new Color(1, 1, 1, 0.75f));
        details.wrap = true;
        // Two answers of one size and one colour: neither is the easy way out.
        LabelledButton(_scene, "ConsentYesButton", c, new Vector2(-205, -390), new Vector2(380, 130), "check", "Share", _blue, p.OnClickYes);
        // The offsets mirror each other: 205 less half of 380 leaves 15 on each side of the
        // middle, a gap of 30.
        LabelledButton(_scene, "ConsentNoButton", c, new Vector2(205, -390), new Vector2(380, 130), "close", "Don't share", _blue, p.OnClickNo);
        return p;
    }

    /// <summary>The data-sharing switch of the home settings, at <paramref name="_top"/> below the panel's top, and its id reset.</summary>
    static AnalyticsSetting BuildAnalyticsRow(Scene _scene, Transform _content, float _top)
    {
        // Added to the content object and created first, because the switch and the reset below
        // both take their handlers from it.
        var setting = _content.GameObject.AddComponent<AnalyticsSetting>();
        var row = UiBuild.ButtonNode(_scene, "HomeAnalyticsButton", _content, UiBuild.top, new Vector2(0, _top), new Vector2(700, 140), "panel", new Color(1, 1, 1, 0.08f), setting.OnClickSwitch);
        UiBuild.Picture(_scene, "Icon", row.Transform, UiBuild.center, new Vector2(-270, 0), new Vector2(96, 96), "share", Color.white);
        UiBuild.Text(_scene, "Text", row.Transform, UiBuild.center, new Vector2(-60, 0), new Vector2(300, 90), "Share data", 52, Color.white).align = TextAlign.Left;
        // Both pills are built and handed over; nothing here picks the one that matches the
        // current answer.
        setting.toggleOn = Pill(_scene, row.Transform, "On", "ON", _green);
        setting.toggleOff = Pill(_scene, row.Transform, "Off", "OFF", _grey);
        // The row reaches 70 below its centre and this button 35 above its own, so a step of 110
        // leaves 5 between them. Whatever follows must start more than 145 below _top. The
        // background has zero alpha, so only the text is seen.
        var reset = UiBuild.ButtonNode(_scene, "HomeAnalyticsResetButton", _content, UiBuild.top, new Vector2(0, _top - 110), new Vector2(520, 70), "panel", new Color(1, 1, 1, 0f), setting.OnClickReset);
        setting.resetText = UiBuild.Text(_scene, "Text", reset.Transform, UiBuild.center, Vector2.Zero, new Vector2(500, 60), "Give my data a new id", 36, new Color(0.7f, 0.78f, 1f, 1f));
        return setting;
    }
}
