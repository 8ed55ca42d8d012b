using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Builder;

public static partial class GameScene
{
    /// <summary>The warning of the end line: its pulse and the ring around the cube nearest it.</summary>
    static void BuildDangerWatch(Scene _scene, Func<string, GameObject> _root, CheckInOut _line, MeshRenderer _mark)
    {
        var go = _root("DangerWatch");
        var watch = go.AddComponent<DangerWatch>();
        watch.endLine = _line;
        watch.lineMark = _mark;

        var ring = _scene.CreateObject("DangerMark");
        ring.SetActive(false);
        var fx = ring.AddComponent<ParticleEffect>();
        fx.kind = EffectKind.Alert;
        // It loops for as long as it is shown.
        fx.duration = 3600f;
        fx.particleCount = 0;
        fx.radius = 0.85f;
        fx.unscaled = true;
        watch.marker = fx;
    }

    /// <summary>The chain count under the best score.</summary>
    static Label BuildComboText(Scene _scene, Transform _hud)
    {
        var combo = UiBuild.Text(_scene, "ComboText", _hud, UiBuild.top, new Vector2(0, -370), new Vector2(520, 150), "", 110, Color.FromHex("#FFD23F"));
        combo.outline = true;
        combo.GameObject.SetActive(false);
        return combo;
    }

    /// <summary>An invisible cover over the whole canvas, drawn last so it catches every press while it is up.</summary>
    static GameObject BuildInputBlocker(Scene _scene, Transform _canvas)
    {
        var go = UiBuild.Node(_scene, "InputBlocker", _canvas, Vector2.Zero, Vector2.Zero, GameCanvas.Size);
        go.GetComponent<UIRect>()!.pivot = Vector2.Zero;
        var img = go.AddComponent<Image>();
        img.color = new Color(0, 0, 0, 0);
        img.raycastTarget = true;
        go.SetActive(false);
        return go;
    }
}
