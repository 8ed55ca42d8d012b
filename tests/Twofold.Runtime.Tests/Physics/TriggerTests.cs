/*
 * Checks trigger zones: a body entering one is reported once, then a stay follows in each step
 * while it remains, and the zone never pushes it. Zones are static boxes flagged as triggers, with
 * a ReportLog that separates arrivals from stays and stamps both with the step. The tests cover
 * sleeping bodies, turned zones and bodies that are switched off and reused.
 */
using System.Numerics;
using static Twofold.Runtime.Tests.Physics.PhysicsBoard;

namespace Twofold.Runtime.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void OnTriggerEnter_FiresOnce_WhenABodySlidesIn_ThenStayEveryStep()
    {
        using var board = new PhysicsBoard();
        var zone = board.Static("zone", new Vector3(0, 1, 6), new Vector3(6, 2, 2), _trigger: true);
        var zoneLog = Log(zone);
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 0), _log: true);
        board.Frames(20);
        Assert.Empty(zoneLog.triggers);

        // The zone covers z from 5 to 7. The push has to carry the cube in but let friction stop
        // it there, so a change to friction or damping can break this test.
        Body(cube).AddForce(new Vector3(0, 0, 6.8f));
        board.Frames(240);

        var enters = zoneLog.triggers.Where(_t => _t.entered).ToList();
        Assert.Single(enters);
        Assert.Equal("cube", enters[0].other);
        var stays = zoneLog.triggers.Where(_t => !_t.entered && _t.step > enters[0].step).Select(_t => _t.step).ToList();
        Assert.NotEmpty(stays);
        // Stays must fill consecutive steps, starting right after the arrival: entering at step 80
        // with three stays means 81, 82 and 83. A gap or a duplicate breaks the match.
        Assert.Equal(Enumerable.Range((int)enters[0].step + 1, stays.Count).Select(_s => (long)_s), stays);
        // The body hears it too, and the zone pushed nothing: the cube slid in and came to rest inside.
        Assert.Contains(Log(cube).triggers, _t => _t.entered && _t.other == "zone");
        Assert.InRange(cube.Transform.Position.Z, 5f, 7f);
        Assert.Equal(0, Log(cube).CollisionsWith("zone"));
    }

    [Fact]
    public void OnTriggerStay_KeepsReporting_WhenBodySleepsInside()
    {
        using var board = new PhysicsBoard();
        var zone = board.Static("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), _trigger: true);
        var zoneLog = Log(zone);
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 0));
        board.Frames(180);
        Assert.True(Body(cube).IsSleeping());

        var before = zoneLog.triggers.Count;
        var steps = board.scene.Physics.StepCount;
        board.Frames(60);

        // Sixty frames give exactly sixty stays, so a sleeping body is still reported once a step,
        // and the last check shows that this reporting does not wake it.
        Assert.Equal(60, zoneLog.triggers.Count - before);
        Assert.All(zoneLog.triggers.Skip(before), _t => Assert.False(_t.entered));
        Assert.Equal(steps + 60, zoneLog.triggers[^1].step);
        Assert.True(Body(cube).IsSleeping());
    }

    [Fact]
    public void TriggerZone_PushesNothing_WhenABodyFallsThroughIt()
    {
        using var board = new PhysicsBoard();
        var zone = board.Static("zone", new Vector3(0, 3, 0), new Vector3(4, 1, 4), _trigger: true);
        var zoneLog = Log(zone);
        var cube = board.Cube("cube", new Vector3(0, 6, 0), _log: true);
        board.Frames(120);

        // The zone hangs between heights 2.5 and 3.5 in the cube's path. Reaching the floor within
        // 120 frames shows that it did not hold the cube up.
        Assert.InRange(cube.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Single(zoneLog.triggers, _t => _t.entered);
        Assert.Equal(0, Log(cube).CollisionsWith("zone"));
    }

    [Theory]
    // A thin zone turned 45° about y: its bounds cover a square, the box only a diagonal strip.
    [InlineData(0f, 0f, true)]
    [InlineData(2.5f, -2.5f, true)]
    [InlineData(-2.5f, 2.5f, true)]
    [InlineData(2.5f, 2.5f, false)]
    [InlineData(-2.5f, -2.5f, false)]
    public void RotatedZone_ReportsOnlyBodiesInsideItsBox(float _x, float _z, bool _inside)
    {
        using var board = new PhysicsBoard();
        // The turn points the zone's long side along (1, 0, -1). A cube at (2.5, -2.5) is 3.54
        // along it, inside the half length of 5. One at (2.5, 2.5) is 3.54 off to the side, well
        // past the half width of 0.5, yet still within the bounds, which reach 3.89 in x and z.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var zone = board.Static("zone", new Vector3(0, 1, 0), new Vector3(10, 2, 1), turn, _trigger: true);
        var zoneLog = Log(zone);
        board.Cube("cube", new Vector3(_x, 0.5f, _z));
        board.Frames(5);

        Assert.Equal(_inside, zoneLog.triggers.Any(_t => _t.entered && _t.other == "cube"));
    }

    [Fact]
    public void OnTriggerEnter_FiresAgain_WhenABodyIsDeactivatedAndReusedInside()
    {
        using var board = new PhysicsBoard();
        var zone = board.Static("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), _trigger: true);
        var zoneLog = Log(zone);
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 0));
        board.Frames(10);

        cube.SetActive(false);
        board.Frames(10);
        // Counted after ten inactive frames, so the check covers a cube that has been away for a
        // while and not the moment it leaves.
        var whileAway = zoneLog.triggers.Count;
        board.Frames(10);
        Assert.Equal(whileAway, zoneLog.triggers.Count);

        // Handed back out between two steps, as a pool does: a new arrival, not a stay.
        cube.SetActive(false);
        cube.Transform.Position = new Vector3(1, 0.5f, 1);
        cube.SetActive(true);
        board.Frames(1);

        // The two arrivals are the first placement and the return. The new place is still inside
        // the zone, so only the reactivation can make it count as an arrival.
        Assert.Equal(2, zoneLog.triggers.Count(_t => _t.entered));
        Assert.True(zoneLog.triggers[^1].entered);
    }
}
