/*
 * Builds the whole authoring screen in one pass and returns the creator that holds the level
 * slots. Objects made through Root start inactive and are switched on together at the end, once
 * their references are set. LevelEditor takes the input: the palette buttons call Select, and the
 * Load and Save buttons call its LoadLevel and Save. It works through the LevelDataCreator beside
 * it, which holds the slots, the parent for the cubes, the output folders and the field with the
 * level number.
 */
using System.Globalization;
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Builder;

/// <summary>The level authoring scene: the board, a value palette, the level number, load and save.</summary>
public static partial class GameScene
{
    public static LevelDataCreator BuildAuthoring(Scene _scene, string[] _outputDirs, LevelDataAsset[]? _levels = null)
    {
        _scene.CanvasSize = GameCanvas.Size;
        var levels = _levels ?? LoadShippedLevels(_scene.Log);
        // Room for a few new levels beyond the shipped ones.
        var slots = new LevelDataAsset[Math.Max(levels.Length + 4, 12)];
        // A slot's index is its level number, and an empty slot gets the name that
        // LevelDataAsset.FileName would give it without the extension: slot 7 is level_07. Three
        // given levels make 12 slots, ten make 14.
        for (var i = 0; i < slots.Length; i++) slots[i] = i < levels.Length ? levels[i] : new LevelDataAsset { name = "level_" + i.ToString("00", CultureInfo.InvariantCulture) };

        var roots = new List<GameObject>();
        // Every top-level object has to come from here: one made directly on the scene would miss
        // the list and so the switching on at the end. BuildBoard is handed this function for the
        // same reason.
        GameObject Root(string _name)
        {
            var go = _scene.CreateObject(_name);
            go.SetActive(false);
            roots.Add(go);
            return go;
        }

        var camGo = Root("Main Camera");
        camGo.Transform.Position = new Vector3(0, 17f, -1.5f);
        // The vector is a direction, not a target. From (0, 17, -1.5) it meets height 0 at z =
        // -1.5 + 6.6 = 5.1, so moving the camera moves the point it looks at too.
        camGo.Transform.Rotation = LookRotation(new Vector3(0, -17f, 6.6f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 62f;
        cam.backgroundColor = Palette.bgColors[1];
        BuildBoard(_scene, Root);
        var mark = Root("EndLineMark");
        mark.Transform.Position = new Vector3(0, 0.012f, -0.78f);
        mark.Transform.LocalScale = new Vector3(2 * BoardLayout.innerHalfWidth, 0.02f, 0.08f);
        mark.AddComponent<MeshRenderer>().color = Palette.endLine;

        var cubes = Root("Cubes");
        var toolGo = Root("LevelDataCreator");
        var creator = toolGo.AddComponent<LevelDataCreator>();
        creator.lvDatas = slots;
        creator.cubeParent = cubes;
        creator.outputDirs = _outputDirs;
        var editor = toolGo.AddComponent<LevelEditor>();
        editor.creator = creator;
        editor.cam = cam;
        // Only a recipe is stored here; no display cube is built until the template is used.
        editor.cubeTemplate = new ObjectTemplate("DisplayCube", _s => BuildDisplayCube(_s, "DisplayCube", null));
        editor.cubeColors = Palette.cubeColors;
        editor.cubeScale = BoardLayout.cubeScale;
        editor.halfWidth = BoardLayout.innerHalfWidth;
        editor.farZ = BoardLayout.farZ;

        var canvasGo = Root("Canvas");
        UiBuild.CanvasRoot(canvasGo);
        var c = canvasGo.Transform;

        UiBuild.Picture(_scene, "TopBar", c, UiBuild.top, new Vector2(0, -235), new Vector2(1080, 470), "panel", new Color(0, 0, 0, 0.55f)).cornerRadius = 0;
        UiBuild.Text(_scene, "Title", c, UiBuild.top, new Vector2(0, -50), new Vector2(1040, 70), "Level authoring: click to place, drag to move, right click to remove", 34, Color.white);
        // Zero is the level format's random value, shown as "?" in grey; the rest are powers of
        // two from 2, as LevelDataAsset.TryParse demands.
        long[] values = { 0, 2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048 };
        for (var i = 0; i < values.Length; i++)
        {
            // The click handler below captures this copy. Had it captured i, which all passes of
            // the loop share, each button would read the index left after the loop, 12, which is
            // past the end of the array.
            var v = values[i];
            var color = v == 0 ? Color.grey : Palette.cubeColors[CubeSpawner.ColorIndex(v, Palette.cubeColors.Length)];
            // Six buttons to a row, with integer division choosing the row. For 128, i is 7:
            // column 1 and row 1, so x = -450 + 180 = -270 and y = -150 - 120 = -270.
            var b = UiBuild.ButtonNode(_scene, "Value" + v, c, UiBuild.top, new Vector2(-450 + (i % 6) * 180, -150 - (i / 6) * 120), new Vector2(160, 100), "panel", color, () => editor.Select(v));
            // Dark figures on the light colours (2048's yellow), white with an edge on the others.
            var light = 0.3f * color.R + 0.59f * color.G + 0.11f * color.B > 0.62f;
            // The weights add up to 1, so brightness runs from 0 to 1. A colour of (1, 0.8, 0.2)
            // gives 0.3 + 0.472 + 0.022 = 0.794, above 0.62, and gets dark figures without an
            // outline.
            var text = UiBuild.Text(_scene, "Text", b.Transform, UiBuild.center, Vector2.Zero, new Vector2(150, 90), v == 0 ? "?" : v.ToString(CultureInfo.InvariantCulture), 44, light ? Color.FromHex("#2B2D42") : Color.white);
            text.outline = !light;
        }
        editor.selectedLabel = UiBuild.Text(_scene, "Selected", c, UiBuild.top, new Vector2(-300, -400), new Vector2(400, 60), "Placing: 2", 36, Color.white);

        var field = UiBuild.Picture(_scene, "LevelField", c, UiBuild.top, new Vector2(80, -400), new Vector2(200, 80), "panel", new Color(1, 1, 1, 0.9f));
        var fieldLabel = UiBuild.Text(_scene, "LevelText", field.Transform, UiBuild.center, Vector2.Zero, new Vector2(190, 70), "0", 44, Color.black);
        var input = field.GameObject.AddComponent<TextField>();
        input.text = "0";
        input.label = fieldLabel;
        // Submitting the number saves at once, just as the Save button does; it does not load that
        // level.
        input.onSubmit.AddListener(editor.Save);
        creator.inputLevel = input;
        UiBuild.Text(_scene, "LevelCaption", c, UiBuild.top, new Vector2(-70, -400), new Vector2(120, 60), "Level", 34, Color.white);

        var load = UiBuild.ButtonNode(_scene, "LoadButton", c, UiBuild.top, new Vector2(300, -400), new Vector2(160, 80), "panel", Color.FromHex("#3A86FF"), editor.LoadLevel);
        UiBuild.Text(_scene, "Text", load.Transform, UiBuild.center, Vector2.Zero, new Vector2(150, 70), "Load", 36, Color.white);
        var save = UiBuild.ButtonNode(_scene, "SaveButton", c, UiBuild.top, new Vector2(460, -400), new Vector2(140, 80), "panel", Color.FromHex("#2BC48A"), editor.Save);
        UiBuild.Text(_scene, "Text", save.Transform, UiBuild.center, Vector2.Zero, new Vector2(130, 70), "Save", 36, Color.white);
        var statusBar = UiBuild.Picture(_scene, "StatusBar", c, UiBuild.bottom, new Vector2(0, 90), new Vector2(1080, 180), "panel", new Color(0, 0, 0, 0.7f));
        statusBar.cornerRadius = 0;
        editor.statusLabel = UiBuild.Text(_scene, "Status", statusBar.Transform, UiBuild.center, Vector2.Zero, new Vector2(1040, 160), LevelEditor.StatusLines("Type a level number, Load it or arrange cubes, then Save"), 44, Color.white);

        // Switched on in the order they were made, so the camera and board come before the tool,
        // and the canvas comes last.
        foreach (var go in roots) go.SetActive(true);
        return creator;
    }
}
