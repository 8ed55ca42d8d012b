/*
 * Turns pointer input into edits of the cubes under the creator's cubeParent. Update casts the
 * pointer onto the floor and then removes, picks up, places or drags a cube. Those child objects
 * are the level being edited: Place stores the value in the object's name, and LevelDataCreator
 * reads names and positions back on Save. LoadLevel empties the parent and rebuilds it through
 * Place.
 */
using System.Globalization;
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Builder;

/// <summary>The authoring scene's hands: place a cube of the chosen value, drag it, remove it with a right click.</summary>
public sealed class LevelEditor : Component
{
    public const float boardTopCanvasY = 1450f;

    public LevelDataCreator? creator;
    public Camera? cam;
    /// <summary>
    /// Zero stands for a random cube, shown with "?".
    /// </summary>
    public long selectedValue = 2;
    public Label? selectedLabel;
    public Label? statusLabel;
    /// <summary>The cube shown for a placed value: a mesh, six face labels and a <see cref="FakeCube"/>.</summary>
    public ObjectTemplate? cubeTemplate;
    public Color[] cubeColors = Array.Empty<Color>();
    /// <summary>Side of a placed cube, in world units.</summary>
    public float cubeScale = 1f;
    /// <summary>Placed cubes stay inside the walls at ±this x and short of the far wall at this z.</summary>
    public float halfWidth = 3f;
    public float farZ = 10f;
    /// <summary>
    /// The cube held by the pointer, from press to release; null when none is held.
    /// </summary>
    Transform? _dragging;

    /// <summary>
    /// Needs creator and its cubeParent to be set.
    /// </summary>
    Transform Parent => creator!.cubeParent!.Transform;

    public override void Update()
    {
        var input = Scene.Input;
        if (creator == null || cam == null) return;
        // The board ignores the pointer from this height on, but a release there must still end
        // the drag, or the cube would stay held.
        if (input.position.Y >= boardTopCanvasY) { if (input.releasedThisFrame) _dragging = null; return; }
        var hit = FloorPoint(input.position);

        if (input.secondaryPressedThisFrame && hit is { } rp && Nearest(rp) is { } victim)
        {
            Scene.Destroy(victim.GameObject);
            return;
        }
        if (input.pressedThisFrame && hit is { } p)
        {
            // A press near a cube picks it up; elsewhere it places a new one and holds it at once,
            // so placing and dragging are one gesture.
            _dragging = Nearest(p);
            if (_dragging == null) _dragging = Place(selectedValue, p).Transform;
        }
        if (_dragging != null && input.isDown && hit is { } m) _dragging.Position = Clamp(m);
        if (input.releasedThisFrame) _dragging = null;
    }

    /// <summary>
    /// Meets the pointer's ray with the plane at half a cube's height, where cube centres lie. From
    /// height 10.5 with d.Y -0.5 and cubeScale 1, t is (0.5 - 10.5) / -0.5 = 20. Null when the ray
    /// is nearly level or the plane is not ahead of it.
    /// </summary>
    Vector3? FloorPoint(Vector2 _canvas)
    {
        var (o, d) = cam!.CanvasPointToRay(_canvas);
        var y = cubeScale * 0.5f;
        if (MathF.Abs(d.Y) < 1e-5f) return null;
        var t = (y - o.Y) / d.Y;
        if (t <= 0) return null;
        return o + d * t;
    }

    Vector3 Clamp(Vector3 _p)
    {
        // With the default sizes x stays within ±2.5 and z within -0.1 to 9.4. halfWidth must be
        // at least half of cubeScale, as Math.Clamp throws when the minimum exceeds the maximum.
        var lim = halfWidth - cubeScale * 0.5f;
        return new Vector3(Math.Clamp(_p.X, -lim, lim), cubeScale * 0.5f, Math.Clamp(_p.Z, -0.1f, farZ - 0.6f));
    }

    Transform? Nearest(Vector3 _p)
    {
        Transform? best = null;
        // Cubes 0.75 or more away on the floor do not count; on a tie the earlier child wins.
        var bestD = 0.75f;
        for (var i = 0; i < Parent.ChildCount; i++)
        {
            var c = Parent.GetChild(i);
            var d = Vector2.Distance(new Vector2(c.Position.X, c.Position.Z), new Vector2(_p.X, _p.Z));
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    public GameObject Place(long _value, Vector3 _at)
    {
        var go = cubeTemplate!.Instantiate(Scene);
        // OnClickSave parses this name as the cube's value, so it must stay a plain culture-free
        // number.
        go.Name = _value.ToString(CultureInfo.InvariantCulture);
        go.Transform.SetParent(Parent, false);
        go.Transform.Position = Clamp(_at);
        go.Transform.LocalScale = new Vector3(cubeScale);
        var color = _value == 0 || cubeColors.Length == 0 ? Color.grey : cubeColors[CubeSpawner.ColorIndex(_value, cubeColors.Length)];
        var fake = go.GetComponent<FakeCube>()!;
        fake.Init(_value, color);
        // Comes after Init, so nothing Init writes on the faces can replace the "?".
        if (_value == 0) foreach (var t in fake.textAround) t.text = "?";
        return go;
    }

    public void Select(long _value)
    {
        selectedValue = _value;
        if (selectedLabel != null) selectedLabel.Text = "Placing: " + (_value == 0 ? "random" : _value.ToString(CultureInfo.InvariantCulture));
    }

    public void LoadLevel()
    {
        var text = creator!.inputLevel?.text ?? "";
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index < 0 || index >= creator.lvDatas.Length)
        {
            Status("Level number must be from 0 to " + (creator.lvDatas.Length - 1));
            return;
        }
        while (Parent.ChildCount > 0) Scene.Destroy(Parent.GetChild(Parent.ChildCount - 1).GameObject);
        // X holds the value and Y, Z, W the position, as OnClickSave stores them. Place clamps
        // again, so a cube outside the limits moves.
        var level = creator.lvDatas[index];
        foreach (var info in level.infos) Place((long)info.X, new Vector3(info.Y, info.Z, info.W));
        Status(level.damage == null ? "Loaded level " + index : "Level " + index + " could not be read (" + level.damage + "); Save writes it anew");
    }

    public void Save()
    {
        creator!.OnClickSave();
        // Shows success and failure alike, since OnClickSave leaves its message in status either
        // way.
        Status(creator.status);
    }

    void Status(string _text)
    {
        if (statusLabel != null) statusLabel.Text = StatusLines(_text);
    }

    /// <summary>A status broken into lines that fit the status bar at a readable size.</summary>
    public static string StatusLines(string _text) => UIManager.Wrap(_text, 40);
}
