using System.Numerics;
using Twofold.Runtime;
using Xunit.Abstractions;

namespace Twofold.Game.Tests;

/// <summary>Many games of random shots on the real scene: the board's invariants hold throughout.</summary>
public sealed class SoakTests
{
    readonly ITestOutputHelper _out;

    public SoakTests(ITestOutputHelper _output) { _out = _output; }

    [Fact]
    public void TwoHundredRandomGames_KeepTheBoardSound()
    {
        var rng = new Random(2024);
        using var g = new TestGame(_seed: 7);
        var spawner = g.Spawner;
        var poolLimit = 0;
        var merges = 0;
        for (var game = 0; game < 200; game++)
        {
            Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy, 400), "game " + game + " never became playable");
            for (var shot = 0; shot < 8 && g.Gm.isPlaying; shot++)
            {
                if (!g.RunUntil(() => !g.Gm.isPlaying || (g.Touch.targetCube != null && !g.Touch.isBusy), 200)) break;
                if (!g.Gm.isPlaying) break;
                // A new big cube's reward screen stops play; the player takes it and plays on.
                if (g.Gm.isPause)
                {
                    g.Gm.UiManagerScript!.ForceCloseAllPopupExcept(-1);
                    if (!g.RunUntil(() => !g.Gm.isPlaying || (!g.Gm.isPause && g.Touch.targetCube != null && !g.Touch.isBusy), 200)) break;
                    if (!g.Gm.isPlaying) break;
                }
                var from = rng.Next(100, 980);
                var to = rng.Next(-200, 1300);
                g.Press(from, rng.Next(50, 900));
                g.Move(to, 300);
                g.Release(to, 300);
                var score = g.Gm.curScore;
                for (var f = 0; f < rng.Next(20, 90); f++)
                {
                    g.Frames(1);
                    CheckBoard(g);
                }
                if (g.Gm.curScore != score) merges++;
            }
            poolLimit = Math.Max(poolLimit, g.Scene.Pools.CreatedCount("CubePool"));
            // Next game: restart as the game-over screen would.
            g.Gm.UiManagerScript!.ForceCloseAllPopupExcept(-1);
            spawner.ResetSaveGameData();
            g.Gm.StartGame(0);
        }
        Assert.True(merges > 20, "only " + merges + " merges in 200 games");
        Assert.InRange(poolLimit, 1, 80);
    }

    static void CheckBoard(TestGame _g)
    {
        // The guard would put a flung cube back before these checks see it: it must never have had to.
        Assert.Equal(0, _g.Scene.FindComponent<BoardGuard>()!.PutBackCount);
        var active = new List<Cube>();
        _g.Scene.CollectComponents(active);
        active.RemoveAll(_c => !_c.GameObject.ActiveInHierarchy);
        Assert.Equal(active.Count, _g.Spawner.existCubes.Count);
        foreach (var c in _g.Spawner.existCubes)
        {
            Assert.Contains(c, active);
            var p = c.Transform.Position;
            Assert.True(p.Y > -0.3f, "cube below the floor at " + p + " value " + c.point + " scale " + c.Transform.LocalScale + " v " + c.rid!.Velocity + " frame " + _g.Scene.Time.FrameCount + " waiting " + (c.GameObject == _g.Touch.targetCube));
            Assert.True(MathF.Abs(p.X) < BoardLayout.innerHalfWidth + 0.05f, "cube outside the walls at " + p);
            if (c.rid!.IsSleeping()) Assert.True(p.Y > 0.4f, "a resting cube sank into the floor at " + p);
            Assert.True(p.Z > BoardLayout.nearZ - 0.05f && p.Z < BoardLayout.farZ + 0.05f, "cube off the board at " + p);
        }
    }

    /// <summary>
    /// Random games as a player would play them, checked frame by frame for what a player would call
    /// unfair: a merged cube out of place, a shot that does not go where it was aimed, a cube in the floor
    /// or through a wall.
    /// </summary>
    static bool NoPopup(TestGame _g) => _g.Gm.UiManagerScript!.popupList.All(_p => _p == null || !_p.GameObject.ActiveSelf);

    [Theory]
    [InlineData(77, 11, 45)]
    [InlineData(123, 42, 45)]
    [InlineData(31, 5, 45)]
    [InlineData(2718, 9, 45)]
    [InlineData(404, 12, 45)]
    public void RandomGames_PlayFair(int _shotSeed, ulong _gameSeed, int _games)
    {
        var rng = new Random(_shotSeed);
        using var g = new TestGame(_seed: _gameSeed);
        var check = new FairPlayCheck(g);
        var games = 0;
        for (var game = 0; game < _games; game++)
        {
            games++;
            if (!g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy, 400))
                check.Fail("start", "game " + game + " never became playable");
            for (var shot = 0; shot < 14 && g.Gm.isPlaying; shot++)
            {
                if (!check.RunUntil(() => !g.Gm.isPlaying || (g.Touch.targetCube != null && !g.Touch.isBusy), 200)) break;
                if (!g.Gm.isPlaying) break;
                // A new big cube's reward screen stops play; the player takes it and plays on.
                if (g.Gm.isPause)
                {
                    g.Gm.UiManagerScript!.ForceCloseAllPopupExcept(-1);
                    // Its exit still covers the board for a moment and takes the touch.
                    if (!check.RunUntil(() => !g.Gm.isPlaying || (!g.Gm.isPause && NoPopup(g) && g.Touch.targetCube != null && !g.Touch.isBusy), 200)) break;
                    if (!g.Gm.isPlaying) break;
                }
                var from = rng.Next(100, 980);
                check.Shoot(from, from + rng.Next(-700, 700), rng.Next(50, 900));
                check.Frames(rng.Next(30, 100));
            }
            g.Gm.UiManagerScript!.ForceCloseAllPopupExcept(-1);
            g.Spawner.ResetSaveGameData();
            g.Gm.StartGame(0);
            // The closed screen's exit still covers the board for a moment, as after Retry.
            check.RunUntil(() => NoPopup(g), 120);
            check.NewBoard();
        }

        _out.WriteLine(check.Summary(games));
        Assert.True(check.merges > _games, "only " + check.merges + " merges");
        Assert.True(check.violations.Count == 0, check.Summary(games));
    }
}

/// <summary>Steps a test game and writes down every unfair thing it sees, by kind.</summary>
sealed class FairPlayCheck
{
    const float _side = BoardLayout.cubeScale;
    const float _slop = 0.05f;
    /// <summary>A growing cube sinks this far into the floor for a frame before the solver lifts it.</summary>
    const float _floorSlop = 0.1f;
    /// <summary>A cube a pile presses against a wall sinks into it as far as one on the floor; a fling goes far past.</summary>
    const float _wallSlop = _floorSlop;

    readonly TestGame _g;
    readonly Dictionary<Cube, (Vector3 pos, long point)> _before = new();
    readonly List<(Cube cube, Vector3 pos, long point)> _gone = new();
    readonly Dictionary<Cube, long> _mergedAtFrame = new();
    /// <summary>Cubes already reported this life for being in a wrong place, so one fault counts once.</summary>
    readonly HashSet<(Cube, string)> _misplaced = new();
    (Cube cube, float x, float z, int frames)? _shot;

    public readonly Dictionary<string, List<string>> violations = new();
    public int merges, shots, quickRemerges;

    readonly BoardGuard _guard;
    int _putBackSeen;

    public FairPlayCheck(TestGame _game)
    {
        _g = _game;
        _guard = _game.Scene.FindComponent<BoardGuard>()!;
    }

    public void Fail(string _kind, string _what)
    {
        if (!violations.TryGetValue(_kind, out var list)) violations[_kind] = list = new List<string>();
        list.Add(_what);
    }

    public string Summary(int _games)
    {
        var text = $"{_games} games, {shots} shots, {merges} merges, {quickRemerges} merged again within 10 frames";
        foreach (var (kind, list) in violations)
            text += $"\n{kind}: {list.Count}, e.g. " + string.Join(" | ", list.Take(3));
        return text;
    }

    public void NewBoard()
    {
        _misplaced.Clear();
        _shot = null;
    }

    public void Frames(int _n)
    {
        for (var i = 0; i < _n; i++) Frame();
    }

    public bool RunUntil(Func<bool> _condition, int _maxFrames)
    {
        for (var i = 0; i < _maxFrames; i++)
        {
            if (_condition()) return true;
            Frame();
        }
        return _condition();
    }

    /// <summary>A drag from one pixel to another, let go on the next frame.</summary>
    public void Shoot(float _from, float _to, float _pressY)
    {
        var cube = _g.Touch.targetCube!.GetComponent<Cube>()!;
        var x0 = cube.Transform.Position.X;
        _g.Scene.Input.Press(new Vector2(_from, _pressY));
        Frame();
        _g.Scene.Input.Move(new Vector2(_to, 300));
        Frame();
        // Held a moment at the drag's end: a flick to an edge must stay where the finger put it.
        Frame();
        Frame();
        // The game can end while the finger is down (a cube rolls into the end zone); then there is no shot.
        if (!_g.Gm.isPlaying || _g.Touch.targetCube != cube.GameObject)
        {
            _g.Scene.Input.Release(new Vector2(_to, 300));
            Frame();
            return;
        }
        var aimed = Math.Clamp(x0 + (_to - _from) * DetectTouch.unitsPerPixel, DetectTouch.leftLimit, DetectTouch.rightLimit);
        var at = cube.Transform.Position;
        if (MathF.Abs(at.X - aimed) > 0.01f) Fail("shot not where aimed", $"aimed {aimed:0.00}, cube at {at.X:0.00} before release");
        _g.Scene.Input.Release(new Vector2(_to, 300));
        _shot = (cube, aimed, at.Z, 0);
        shots++;
        Frame();
    }

    void Frame()
    {
        _before.Clear();
        foreach (var c in _g.Spawner.existCubes) _before[c] = (c.Transform.Position, c.point);
        _g.app.StepFrame();
        FindMerges();
        CheckShot();
        foreach (var c in _g.Spawner.existCubes) CheckPlace(c);
        // The guard puts a body that got out back before the checks above can see it.
        var putBack = _guard.PutBackCount;
        if (putBack > _putBackSeen) Fail("cube outside the walls", $"{putBack - _putBackSeen} put back by the guard in frame {_g.Scene.Time.FrameCount}");
        _putBackSeen = putBack;
    }

    void FindMerges()
    {
        var now = _g.Spawner.existCubes;
        _gone.Clear();
        foreach (var (c, was) in _before)
            if (!now.Contains(c) || c.point != was.point) _gone.Add((c, was.pos, was.point));
        foreach (var gone in _gone)
        {
            _misplaced.Remove((gone.cube, "cube under the floor"));
            _misplaced.Remove((gone.cube, "cube outside the walls"));
        }
        if (_gone.Count < 2) return;
        foreach (var c in now)
        {
            if (_before.TryGetValue(c, out var was) && was.point == c.point) continue;
            if (c.GameObject == _g.Touch.targetCube) continue;
            var parents = _gone.Where(_p => _p.point * 2 == c.point && _p.cube != c)
                .OrderBy(_p => Vector3.Distance(_p.pos, c.Transform.Position)).Take(2).ToList();
            if (parents.Count < 2) continue;
            foreach (var p in parents) _gone.Remove(p);
            merges++;
            foreach (var p in parents)
                if (_mergedAtFrame.TryGetValue(p.cube, out var frame) && _g.Scene.Time.FrameCount - frame <= 10) quickRemerges++;
            _mergedAtFrame[c] = _g.Scene.Time.FrameCount;
            CheckMerged(c, parents[0].pos, parents[1].pos);
        }
    }

    void CheckMerged(Cube _merged, Vector3 _a, Vector3 _b)
    {
        var m = _merged.Transform.Position;
        var what = $"{_merged.point} at {m} from {_a} and {_b}";
        // Between: over the line from one parent's centre to the other's, seen from above.
        var a = new Vector2(_a.X, _a.Z);
        var ab = new Vector2(_b.X, _b.Z) - a;
        var am = new Vector2(m.X, m.Z) - a;
        var t = ab.LengthSquared() > 1e-6f ? Vector2.Dot(am, ab) / ab.LengthSquared() : 0.5f;
        var off = Vector2.Distance(a + ab * Math.Clamp(t, 0f, 1f), new Vector2(m.X, m.Z));
        // Past either end by up to 15 % of a side-by-side pair's line. The parents were seen a frame before
        // they touched, and one on the other have a line from above so short that their last frame's motion
        // alone would be a large share of it.
        var beyond = MathF.Max(-t, t - 1f) * ab.Length();
        if (beyond > 0.15f * MathF.Max(ab.Length(), _side) || off > 0.5f) Fail("merged cube not between its parents", what);
        if (m.Y < _side * 0.5f - 0.01f) Fail("merged cube below half a cube above the floor", what);

        var box = new WorldBox(m, _merged.Transform.Rotation, new Vector3(_side * 0.5f));
        foreach (var other in _g.Spawner.existCubes)
        {
            if (other == _merged) continue;
            var depth = box.Penetration(WorldBox.Of(other));
            if (depth > _slop) Fail("merged cube overlapping another", what + $" cuts {depth:0.00} into {other.point} at {other.Transform.Position}");
        }
        if (box.MinX < -BoardLayout.innerHalfWidth - _slop || box.MaxX > BoardLayout.innerHalfWidth + _slop)
            Fail("merged cube overlapping another", what + " cuts into a wall");
        var zone = WorldBox.Aligned(BoardLayout.endZoneCenter, BoardLayout.endZoneSize);
        if (box.Penetration(zone) > 0) Fail("merged cube in the end zone", what);
    }

    void CheckShot()
    {
        if (_shot is not { } s) return;
        var t = s.cube.Transform;
        var free = s.cube.GameObject.ActiveInHierarchy && s.frames < 12;
        if (free)
        {
            var box = WorldBox.Of(s.cube);
            foreach (var other in _g.Spawner.existCubes)
                if (other != s.cube && box.Penetration(WorldBox.Of(other)) > -0.3f) free = false;
        }
        if (!free)
        {
            _shot = null;
            return;
        }
        var p = t.Position;
        if (MathF.Abs(p.X - s.x) > 0.05f) Fail("shot not where aimed", $"aimed {s.x:0.00}, flying at {p.X:0.00} after {s.frames} frames");
        if (s.frames == 10 && p.Z - s.z < 1f) Fail("shot not forward", $"from z {s.z:0.00} only to {p.Z:0.00} in 10 frames");
        _shot = s with { frames = s.frames + 1 };
    }

    void CheckPlace(Cube _c)
    {
        var box = WorldBox.Of(_c);
        if (box.Lowest < -_floorSlop && _misplaced.Add((_c, "cube under the floor")))
            Fail("cube under the floor", $"{_c.point} at {box.Center}, lowest {box.Lowest:0.00} turned {_c.Transform.Rotation}, moving {_c.rid!.Velocity}");
        if ((box.MinX < -BoardLayout.innerHalfWidth - _wallSlop || box.MaxX > BoardLayout.innerHalfWidth + _wallSlop
            || box.MinZ < BoardLayout.nearZ - _wallSlop || box.MaxZ > BoardLayout.farZ + _wallSlop)
            && _misplaced.Add((_c, "cube outside the walls")))
            Fail("cube outside the walls", $"{_c.point} at {box.Center}");
    }
}
