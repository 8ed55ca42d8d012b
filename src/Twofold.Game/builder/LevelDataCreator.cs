using System.Globalization;
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Builder;

/// <summary>Authoring: captures the cubes arranged under <see cref="cubeParent"/> into a level file.</summary>
public sealed class LevelDataCreator : Component
{
    public LevelDataAsset[] lvDatas = Array.Empty<LevelDataAsset>();
    public GameObject? cubeParent;
    public TextField? inputLevel;
    /// <summary>Folders the level files are written to (the repo's source folder and the game's own copy).</summary>
    public string[] outputDirs = Array.Empty<string>();

    /// <summary>What the last save did, for the author.</summary>
    public string status = "";

    public bool OnClickSave()
    {
        var text = inputLevel?.text.Trim() ?? "";
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index < 0 || index >= lvDatas.Length)
            return Fail("Level number must be a whole number from 0 to " + (lvDatas.Length - 1) + "; nothing was written.");
        if (cubeParent == null) return Fail("No cubes to save.");

        var parent = cubeParent.Transform;
        var infos = new Vector4[parent.ChildCount];
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!float.TryParse(child.GameObject.Name, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !IsLevelValue(value))
                return Fail("Cube " + (i + 1) + " is named '" + child.GameObject.Name + "', not a cube value (0 or a power of two from 2); nothing was written.");
            var p = child.Position;
            // The game would refuse the whole level for it.
            if (!BoardBounds.IsOnBoard(p))
                return Fail("Cube " + (i + 1) + " is not on the board; nothing was written.");
            infos[i] = new Vector4(value, p.X, p.Y, p.Z);
        }

        var asset = new LevelDataAsset { name = lvDatas[index].name, infos = infos };
        var json = asset.ToJson();
        var written = new List<string>();
        foreach (var dir in outputDirs)
        {
            try
            {
                Directory.CreateDirectory(dir);
                var path = Path.Combine(dir, LevelDataAsset.FileName(index));
                // A level file is written whole or not at all; it ships with the game, so its mode stays the usual one.
                AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(json), null);
                written.Add(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail("Could not write level " + index + " to " + dir + ": " + e.Message);
            }
        }
        lvDatas[index].infos = infos;
        lvDatas[index].damage = null;
        status = "Saved level " + index + " (" + infos.Length + " cubes)" + (written.Count > 0 ? " to " + string.Join(", ", written) : "");
        Scene.Log.Info(status);
        return true;
    }

    static bool IsLevelValue(float _v)
    {
        if (_v == 0) return true;
        if (_v < 2 || _v != MathF.Floor(_v) || _v > 1e15f) return false;
        var l = (long)_v;
        return (l & (l - 1)) == 0;
    }

    bool Fail(string _message)
    {
        status = _message;
        Scene.Log.Warning(_message);
        return false;
    }
}
