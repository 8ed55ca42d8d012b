/*
 * Fills a scene given by the caller with fixed objects, through one entry point, Build, which sets
 * up the camera, the board, the cubes, one particle effect and then the HUD. Board parts go
 * through Box and numbered cubes through Cube, which also hangs six text labels on each. The HUD
 * is a tree under one canvas object, and its elements are made by Node, directly or through
 * IconButton and Badge. Build only adds and clears nothing, so a second call on the same scene
 * would put a second set on top of the first.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Desktop;

/// <summary>
/// A small still scene for looking at the renderer: a board, numbered cubes, effects and a HUD.
/// Temporary: the game's own scene replaces it.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Indexed by the power of two of a cube's value, less one: 2 takes the first entry, 4 the
    /// second, 4096 the twelfth. Reordering the entries recolours the cubes and the burst.
    /// </summary>
    static readonly Color[] _colors =
    {
        Color.FromHex("#F25F5C"), Color.FromHex("#FFB627"), Color.FromHex("#2EC4B6"), Color.FromHex("#3A86FF"),
        Color.FromHex("#8338EC"), Color.FromHex("#FF006E"), Color.FromHex("#06D6A0"), Color.FromHex("#FB5607"),
        Color.FromHex("#118AB2"), Color.FromHex("#EF476F"), Color.FromHex("#FFD166"), Color.FromHex("#7B2CBF"),
    };

    public static readonly Vector3 cameraPosition = new(0, 11f, -7f);
    public static readonly Vector3 cameraTarget = new(0, 0, 4f);

    /// <summary>Builds the demo into a scene; <paramref name="_extraCubes"/> adds a crowd of cubes for timing.</summary>
    public static void Build(Scene _scene, int _extraCubes = 0)
    {
        var cam = _scene.CreateObject("Main Camera", cameraPosition);
        // The camera looks along target minus position, (0, -11, 11), which is 45 degrees
        // downwards with no turn to the side.
        cam.transform.rotation = LookRotation(cameraTarget - cameraPosition);
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 65f;
        c.backgroundColor = Color.FromHex("#2B2D42");

        // Centre -1 and height 2 put the top face at y = 0, the level that the walls and the
        // resting cubes are placed from.
        Box(_scene, "Ground", new Vector3(0, -1f, 3f), new Vector3(7f, 2f, 14f), Color.FromHex("#E9EEF2"), 0.01f).tag = "ground";
        // The side walls are 0.5 thick around x = -3.25 and 3.25, so the inner faces are 6 apart
        // and the outer ones line up with the edges of the 7-wide ground.
        Box(_scene, "WallLeft", new Vector3(-3.25f, 0.65f, 3f), new Vector3(0.5f, 1.3f, 14f), Color.FromHex("#B8C4CE"), 0.01f);
        Box(_scene, "WallRight", new Vector3(3.25f, 0.65f, 3f), new Vector3(0.5f, 1.3f, 14f), Color.FromHex("#B8C4CE"), 0.01f);
        Box(_scene, "WallFar", new Vector3(0, 0.65f, 10.25f), new Vector3(7f, 1.3f, 0.5f), Color.FromHex("#B8C4CE"), 0.01f);
        Box(_scene, "WallNear", new Vector3(0, 0.2f, -4.25f), new Vector3(7f, 0.4f, 0.5f), Color.FromHex("#B8C4CE"), 0.01f);
        // The strip spans y 0.002 to 0.022, so its underside stays just clear of the ground
        // instead of sharing a plane with it. Its width of 6 fills the gap between the side walls.
        Box(_scene, "EndLine", new Vector3(0, 0.012f, -1.83f), new Vector3(6f, 0.02f, 0.08f), Color.FromHex("#FF4D4D"), 0f);

        // A height of 0.55 is half the cube's edge of 1.1, which rests it on the ground.
        Cube(_scene, new Vector3(0, 0.55f, -2f), 0, 2);
        Cube(_scene, new Vector3(-1.6f, 0.55f, 1.5f), 15, 4);
        Cube(_scene, new Vector3(1.5f, 0.55f, 2.2f), -20, 8);
        Cube(_scene, new Vector3(0.1f, 0.55f, 4.0f), 40, 16);
        Cube(_scene, new Vector3(-1.8f, 0.55f, 5.5f), 5, 64);
        Cube(_scene, new Vector3(1.9f, 0.55f, 6.5f), -35, 256);
        // The full rotation passed last replaces the yaw of 30, which has no effect in this call.
        Cube(_scene, new Vector3(0.3f, 1.6f, 7.5f), 30, 1024, new Vector3(25, 30, 10));
        Cube(_scene, new Vector3(-0.6f, 0.55f, 8.8f), 10, 2048);
        // The fixed seed repeats the same crowd on each run, so timings compare like with like.
        var rnd = new Random(7);
        for (var i = 0; i < _extraCubes; i++)
        {
            // The integer division stacks the crowd in layers of 120: cubes 0 to 119 sit at y
            // 0.55, 120 to 239 at 1.67. The step of 1.12 is a little more than the edge of 1.1,
            // and these cubes only turn about the vertical, so layers do not touch.
            var p = new Vector3((float)(rnd.NextDouble() * 5.2 - 2.6), 0.55f + (i / 120) * 1.12f, (float)(rnd.NextDouble() * 12 - 2.8));
            // The upper bound of Next is exclusive, so the shift is 0 to 10 and the values run
            // from 2 to 2048.
            Cube(_scene, p, (float)(rnd.NextDouble() * 90), 2L << rnd.Next(0, 11));
        }

        var burst = _scene.CreateObject("Burst", new Vector3(0.9f, 0.9f, 3.2f));
        var fx = burst.AddComponent<ParticleEffect>();
        fx.kind = EffectKind.MergeBurst;
        // Entry 4 is the colour a cube of value 32 would get.
        fx.color = _colors[4];
        fx.duration = 1.0f;
        fx.particleCount = 26;
        fx.radius = 1.6f;

        BuildHud(_scene);
    }

    static GameObject Box(Scene _scene, string _name, Vector3 _pos, Vector3 _size, Color _color, float _bevel)
    {
        var go = _scene.CreateObject(_name, _pos);
        go.transform.localScale = _size;
        var r = go.AddComponent<MeshRenderer>();
        r.color = _color;
        r.bevel = _bevel;
        return go;
    }

    /// <summary>
    /// Expects a power of two of at least 2, since a value of 1 would give colour index -1. The yaw
    /// counts only when no full rotation is given.
    /// </summary>
    static void Cube(Scene _scene, Vector3 _pos, float _yaw, long _value, Vector3? _euler = null)
    {
        var go = _scene.CreateObject("Cube", _pos);
        go.tag = "Player";
        go.transform.localScale = new Vector3(1.1f);
        go.transform.localEulerAngles = _euler ?? new Vector3(0, _yaw, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.bevel = 0.12f;
        // For example 2048 is 2 to the 11th and gives index 10; values above 4096 all share the
        // last colour.
        var idx = Math.Min((int)Math.Log2(_value) - 1, _colors.Length - 1);
        r.color = _colors[idx];
        (Vector3 pos, Vector3 euler)[] faces =
        {
            (new(0, 0, -0.502f), new(0, 0, 0)),
            (new(0, 0, 0.502f), new(0, 180, 0)),
            (new(0, 0.502f, 0), new(90, 0, 0)),
            (new(0, -0.502f, 0), new(270, 0, 0)),
            (new(0.502f, 0, 0), new(0, 270, 0)),
            (new(-0.502f, 0, 0), new(0, 90, 0)),
        };
        // Each rotation turns the label's own -z side outwards, so the number can be read from
        // outside on all six faces.
        for (var i = 0; i < faces.Length; i++)
        {
            var f = _scene.CreateObject("Face" + i, go.transform);
            // Positions are in the cube's local space, scaled by 1.1: 0.502 becomes about 0.552,
            // just in front of the face at 0.55, so the text is not buried in the surface.
            f.transform.localPosition = faces[i].pos;
            f.transform.localEulerAngles = faces[i].euler;
            var l = f.AddComponent<TextLabel3D>();
            l.text = _value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            l.fontSize = 0.46f;
            l.maxWidth = 0.86f;
        }
    }

    static void BuildHud(Scene _scene)
    {
        var root = _scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();

        // Anchors are fractions of the parent with y up, so (0.5, 1) is the middle of the top edge
        // and a negative y offset moves down from it.
        var score = Node(_scene, "Score", root.transform, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(700, 140));
        var sl = score.AddComponent<Label>();
        sl.text = "1 284";
        sl.fontSize = 120;
        var best = Node(_scene, "Best", root.transform, new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(700, 70));
        var bl = best.AddComponent<Label>();
        bl.text = "<color=#FFD166>BEST</color> 20 480";
        bl.fontSize = 46;

        IconButton(_scene, root.transform, "Pause", new Vector2(0, 1), new Vector2(100, -100), "pause", Color.FromHex("#3A86FF"));
        IconButton(_scene, root.transform, "Settings", new Vector2(1, 1), new Vector2(-100, -100), "settings", Color.FromHex("#3A86FF"));
        // The returned button is kept here because the count badge has to be its child.
        var bomb = IconButton(_scene, root.transform, "Bomb", new Vector2(0, 0), new Vector2(110, 260), "bomb", Color.FromHex("#EF476F"));
        Badge(_scene, bomb.transform, "3");
        var magic = IconButton(_scene, root.transform, "Magic", new Vector2(1, 0), new Vector2(-110, 260), "magic", Color.FromHex("#8338EC"));
        Badge(_scene, magic.transform, "1");

        var hint = Node(_scene, "Hint", root.transform, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(800, 90));
        var hp = hint.AddComponent<Image>();
        hp.color = new Color(0, 0, 0, 0.35f);
        // Half of the height of 90, which rounds the ends into full half circles.
        hp.cornerRadius = 45;
        var ht = Node(_scene, "Text", hint.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 90));
        var htl = ht.AddComponent<Label>();
        htl.text = "Drag to aim, release to shoot";
        htl.fontSize = 42;
        var hand = Node(_scene, "Hand", root.transform, new Vector2(0.5f, 0), new Vector2(160, 330), new Vector2(150, 150));
        hand.AddComponent<Image>().icon = "hand";

        // A strip of every icon, to check how they read.
        var names = new[] { "play", "home", "restart", "trophy", "video", "star", "plus", "close", "sound", "sound_off", "music", "music_off", "arrow", "circle", "check" };
        for (var i = 0; i < names.Length; i++)
        {
            // Eight icons to a row, 133 apart: x runs from 75 to 1006, and the ninth name starts
            // the second row at y -520.
            var n = Node(_scene, names[i], root.transform, new Vector2(0, 1), new Vector2(75 + (i % 8) * 133, -400 - (i / 8) * 120), new Vector2(90, 90));
            n.AddComponent<Image>().icon = names[i];
        }
    }

    /// <summary>
    /// Returns the outer panel, which carries the Button; the icon is a child of 90 centred in the
    /// 140 square, leaving 25 on each side.
    /// </summary>
    static GameObject IconButton(Scene _scene, Transform _parent, string _name, Vector2 _anchor, Vector2 _offset, string _icon, Color _color)
    {
        var b = Node(_scene, _name, _parent, _anchor, _offset, new Vector2(140, 140));
        var img = b.AddComponent<Image>();
        img.icon = "panel";
        img.color = _color;
        img.cornerRadius = 40;
        b.AddComponent<Button>();
        var icon = Node(_scene, "Icon", b.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
        icon.AddComponent<Image>().icon = _icon;
        return b;
    }

    static void Badge(Scene _scene, Transform _parent, string _text)
    {
        // Anchored to the parent's top right corner, then moved 10 left and 10 down.
        var badge = Node(_scene, "Badge", _parent, new Vector2(1, 1), new Vector2(-10, -10), new Vector2(60, 60));
        var bi = badge.AddComponent<Image>();
        bi.icon = "circle";
        bi.color = Color.white;
        var t = Node(_scene, "Count", badge.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        var l = t.AddComponent<Label>();
        l.text = _text;
        l.fontSize = 38;
        // Dark text, because the circle behind it is white.
        l.color = Color.FromHex("#2B2D42");
    }

    /// <summary>
    /// The offset from the anchor is kept in the transform's local position, while the anchor and
    /// size go into the UIRect, so moving an element later means changing the transform.
    /// </summary>
    static GameObject Node(Scene _scene, string _name, Transform _parent, Vector2 _anchor, Vector2 _offset, Vector2 _size)
    {
        var go = _scene.CreateObject(_name, _parent);
        go.transform.localPosition = new Vector3(_offset, 0);
        var r = go.AddComponent<UIRect>();
        r.anchor = _anchor;
        r.size = _size;
        return go;
    }

    /// <summary>Rotation whose forward (+z) points along the direction, world up kept up.</summary>
    public static Quaternion LookRotation(Vector3 _forward)
    {
        // The direction needs no particular length but must not be zero, which would normalise to
        // NaN and spoil the rotation.
        var f = Vector3.Normalize(_forward);
        // A positive pitch tips +z downwards, hence the minus: a forward y of -0.707 gives +45
        // degrees. The clamp keeps a y rounded slightly past 1 from making Asin return NaN.
        // Straight up or down leaves no heading, and Atan2 of two zeros then gives a yaw of 0.
        return Quaternion.CreateFromYawPitchRoll(MathF.Atan2(f.X, f.Z), -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)), 0);
    }
}
