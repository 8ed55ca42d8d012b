using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Tests.Host;
using Twofold.Game;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using Color = Twofold.Runtime.Color;
using UiImage = Twofold.Runtime.UI.Image;

namespace Twofold.Desktop.Tests.Rendering;

/// <summary>
/// The canvases are kept in a texture while they hold still: what the window shows must stay what drawing
/// them afresh shows, whenever a text changes and whatever lies over a text that keeps changing.
/// </summary>
[Collection("window")]
public sealed class CanvasCacheTests
{
    const int _frames = 12;

    /// <summary>Sets a label's text at one frame, or at every frame before it when <see cref="everyFrame"/>.</summary>
    sealed class Changer : Component
    {
        public string before = "", after = "";
        public int atFrame;
        public bool everyFrame;
        int _frame;

        public override void Update()
        {
            var label = GetComponent<Label>()!;
            if (_frame >= atFrame) label.SetText(after);
            else if (everyFrame) label.SetText((_frame * 7919).ToString(System.Globalization.CultureInfo.InvariantCulture));
            else label.SetText(before);
            _frame++;
        }
    }

    /// <summary>
    /// A score that changes on the last frame, the one before, or a few before, ends up looking as the same
    /// score shown from the start, and not as the old one: the kept picture is never stale.
    /// </summary>
    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_text_changed_late_shows_as_if_it_had_always_been_there(int _framesBeforeEnd)
    {
        var changed = Shot(_frames - _framesBeforeEnd, false, false);
        var always = Shot(0, false, false);
        var old = Shot(_frames + 1, false, false);
        Assert.True(MaxDifference(changed, always) <= 4, "the changed text differs from the same text shown throughout");
        Assert.True(MaxDifference(changed, old) > 64, "the window still shows the old text");
    }

    /// <summary>
    /// A panel drawn after a text that changes every frame still covers it: the kept picture goes under the
    /// live text only where nothing kept lies over it.
    /// </summary>
    [WindowFact]
    public void A_steady_panel_over_a_text_that_changes_every_frame_keeps_covering_it()
    {
        var live = Shot(_frames - 1, true, true);
        var steady = Shot(0, false, true);
        Assert.True(MaxDifference(live, steady) <= 4, "the panel over the changing text is drawn in the wrong order");
    }

    static byte[] Shot(int _changeAt, bool _everyFrame, bool _coverIt)
    {
        using var scene = new Scene(new SceneServices { canvasSize = GameCanvas.Size });
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = scene.CreateObject("Title", canvas.Transform);
        title.AddComponent<UIRect>().size = new Vector2(900, 160);
        title.Transform.LocalPosition = new Vector3(0, 600, 0);
        var titleText = title.AddComponent<Label>();
        titleText.Text = "Best: 4096";
        titleText.fontSize = 90;
        var score = scene.CreateObject("Score", canvas.Transform);
        score.AddComponent<UIRect>().size = new Vector2(900, 260);
        var label = score.AddComponent<Label>();
        label.color = Color.white;
        label.fontSize = 180;
        label.outline = true;
        var changer = score.AddComponent<Changer>();
        changer.before = "128";
        changer.after = "4096";
        changer.atFrame = _changeAt;
        changer.everyFrame = _everyFrame;
        if (_coverIt)
        {
            var panel = scene.CreateObject("Panel", canvas.Transform);
            panel.AddComponent<UIRect>().size = new Vector2(700, 200);
            panel.AddComponent<UiImage>().color = new Color(0.2f, 0.5f, 0.9f, 0.9f);
        }
        var img = WindowShot.Take(scene, _frames);
        try { return WindowShot.Pixels(img, false); }
        finally { Raylib.UnloadImage(img); }
    }

    static int MaxDifference(byte[] _a, byte[] _b)
    {
        Assert.Equal(_a.Length, _b.Length);
        var max = 0;
        for (var i = 0; i < _a.Length; i++) max = Math.Max(max, Math.Abs(_a[i] - _b[i]));
        return max;
    }
}
