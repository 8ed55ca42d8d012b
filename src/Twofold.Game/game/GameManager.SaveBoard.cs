using System.Globalization;
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Game;

public sealed partial class GameManager
{
    /// <summary>Rebuilds the saved board, its waiting cube and its score; false when no board is saved.</summary>
    public bool CheckLoadGameData()
    {
        var board = Scene.Store.GetString(GameConstant.keySaveGame, "");
        if (board.Length == 0) return false;
        _settleTimeLeft = maxSettleTime;
        SpawnBoard(board, true);

        var target = Scene.Store.GetString(GameConstant.keyTargetCube, "");
        if (target.Length != 0)
        {
            if (TryReadValue(target, out var value)) SpawnCube(value);
            else Scene.Log.Warning("Saved waiting cube ignored: '" + target + "' is not a cube value");
        }

        var score = Scene.Store.GetString(GameConstant.keySaveScore, "");
        if (score.Length != 0)
        {
            if (GameConstant.TryParseLong(score, out var s)) UpdateScore(s);
            else Scene.Log.Warning("Saved score ignored: '" + score + "' is not a number");
        }
        return true;
    }

    /// <summary>Diagnostic: the cubes of a board text on top of the board, without waiting cube or score.</summary>
    public void TestSpawn(string _str)
    {
        if (_str.Length == 0) return;
        SpawnBoard(_str, false);
    }

    readonly List<Cube> _onTheLine = new();

    /// <summary>Damaged records are named one by one up to this many, then only counted.</summary>
    const int _namedSkips = 10;

    void SpawnBoard(string _board, bool _activate)
    {
        var spawner = Game.CubeSpawner!;
        var records = _board.Split('|');
        var skipped = 0;
        var leftOut = 0;
        for (var i = 0; i < records.Length; i++)
        {
            var record = records[i];
            if (record.Length == 0) continue;
            var fields = record.Split(':');
            // Only a damaged store holds such a record: skip it and keep the rest of the board.
            if (fields.Length < 3
                || !CubeSpawner.TryStringToVector3(fields[0], out var pos)
                || !CubeSpawner.TryStringToVector3(fields[1], out var rot)
                || !TryReadValue(fields[2], out var value)
                || !BoardBounds.IsOnBoard(pos))
            {
                if (++skipped <= _namedSkips) Scene.Log.Warning("Saved board: record " + (i + 1) + " skipped: '" + Shorten(record) + "'");
                continue;
            }
            // More than the board holds would stall the physics; the first ones saved are kept.
            if (spawner.existCubes.Count >= CubeSpawner.maxBoardCubes)
            {
                leftOut++;
                continue;
            }
            var go = spawner.SpawnCube(pos, value);
            go.Transform.LocalScale = new Vector3(CubeSpawner.rebuiltScale);
            go.Transform.EulerAngles = new Vector3(Angle(rot.X), Angle(rot.Y), Angle(rot.Z));
            var cube = go.GetComponent<Cube>()!;
            go.Transform.Position = pos;
            // A cube at rest on the line would end the game the moment play begins.
            if (checkEndGame != null && checkEndGame.Reaches(pos, go.Transform.Rotation, CubeSpawner.RebuiltSize(cube))) _onTheLine.Add(cube);
            if (!_activate) continue;
            go.SetActive(true);
            WatchUntilSettled(cube);
        }
        // Moved once the whole board stands, so the spot each is given is free of all the others.
        foreach (var cube in _onTheLine)
        {
            var t = cube.Transform;
            t.Position = spawner.OffTheLine(checkEndGame!, t.Position, t.Rotation, CubeSpawner.RebuiltSize(cube), cube.GameObject);
        }
        _onTheLine.Clear();
        if (skipped > _namedSkips) Scene.Log.Warning("Saved board: " + (skipped - _namedSkips) + " more damaged records skipped");
        if (leftOut > 0)
        {
            var most = CubeSpawner.maxBoardCubes.ToString(CultureInfo.InvariantCulture);
            Scene.Log.Warning("Saved board: " + leftOut + " cubes left out, the board holds at most " + most);
            screens?.ShowToast("Your saved board had more cubes than the board can hold, so only the first " + most + " were put back.");
        }
    }

    /// <summary>Degrees in [0, 360): an edited store may hold any finite angle.</summary>
    static float Angle(float _degrees)
    {
        var a = _degrees % 360f;
        return a < 0 ? a + 360f : a;
    }

    static string Shorten(string _record) => _record.Length <= 120 ? _record : _record[..120] + "…";

    /// <summary>A cube value: a power of two from 2 up.</summary>
    static bool TryReadValue(string _text, out long _value)
    {
        if (!GameConstant.TryParseLong(_text.Trim(), out _value)) return false;
        return _value >= 2 && (_value & (_value - 1)) == 0;
    }
}
