/*
 * Checks when collision reports are sent, to whom, in what order and with which point, normal and
 * relative velocity. ReportLog components on the objects record what they hear, stamped with the
 * physics step, and the tests read those logs after stepping a PhysicsBoard. A report marks the
 * start of a contact episode: resting or sliding adds none, and a pair must separate before it
 * reports again. Cubes on a floor also hear from the floor, so many checks filter by the other
 * object's name.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Twofold.Runtime.Tests.Physics.PhysicsBoard;

namespace Twofold.Runtime.Tests.Physics;

public sealed class ContactReportTests
{
    [Fact]
    public void OnCollisionEnter_FiresOnce_WhenBodiesStartTouching()
    {
        using var board = new PhysicsBoard();
        var shot = board.Cube("shot", new Vector3(0, 0.5f, 0), _log: true);
        var target = board.Cube("target", new Vector3(0, 0.5f, 4), _log: true);
        board.Frames(30);

        // At mass 1 this impulse means 20 units a second along z, towards a near face at 3.5.
        Body(shot).AddForce(new Vector3(0, 0, 20));
        board.Frames(180);

        var onShot = Log(shot).collisions.Where(_c => _c.other == "target").ToList();
        var onTarget = Log(target).collisions.Where(_c => _c.other == "shot").ToList();
        Assert.Single(onShot);
        Assert.Single(onTarget);
        Assert.Equal(onShot[0].step, onTarget[0].step);
        // The point lies between the two faces that met; each normal points at its receiver.
        Assert.InRange(onShot[0].point.Z, 0.5f, 4f);
        Assert.InRange(onShot[0].point.Y, 0f, 1f);
        Assert.True(onShot[0].normal.Z < -0.9f, $"normal on the shot {onShot[0].normal}");
        Assert.True(onTarget[0].normal.Z > 0.9f, $"normal on the target {onTarget[0].normal}");
        // The shot moves towards +z and reads a positive value, so the velocity is the receiver's
        // own relative to the other object. The target must therefore read the exact negative.
        Assert.True(onShot[0].relativeVelocity.Z > 5f, $"approach {onShot[0].relativeVelocity}");
        Assert.Equal(-onShot[0].relativeVelocity, onTarget[0].relativeVelocity);
    }

    [Fact]
    public void OnCollisionEnter_ReachesBothObjects_WhenBodyLandsOnStaticFloor()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(0, 3f, 0), _log: true);
        // Log adds the component when it is missing, so this has to come before the frames whose
        // reports are wanted.
        var floorLog = Log(board.floor);
        board.Frames(120);

        Assert.Equal(1, Log(cube).CollisionsWith("floor"));
        Assert.Equal(1, floorLog.CollisionsWith("cube"));
        var hit = Log(cube).collisions[0];
        // The floor's top is at y = 0, and the point must lie on it within 0.05.
        Assert.InRange(hit.point.Y, -0.05f, 0.05f);
        Assert.True(hit.normal.Y > 0.9f);
        Assert.True(hit.relativeVelocity.Y < -5f, $"falling at {hit.relativeVelocity}");
    }

    [Fact]
    public void OnCollisionEnter_IsNotReported_ForPredictedContactThatNeverTouches()
    {
        using var board = new PhysicsBoard();
        var left = board.Cube("left", new Vector3(0, 0.5f, 0), _log: true);
        var right = board.Cube("right", new Vector3(1.2f, 0.5f, 0), _log: true);
        board.Frames(10);

        // The contact a sweep predicts: faces 0.2 apart, nothing closing the gap.
        var a = left.GetComponent<BoxCollider>()!.link!;
        var b = right.GetComponent<BoxCollider>()!.link!;
        var world = board.scene.Physics.World;
        // The pair is put into Jitter's world by hand, with one point on each facing side (x = 0.5
        // and x = 0.7) and a normal along x, so the test does not depend on a sweep to produce it.
        world.GetOrCreateArbiter(a.shape.ShapeId, b.shape.ShapeId, a.body, b.body, out var arbiter);
        world.RegisterContact(arbiter, new JVector(0.5f, 0.5f, 0), new JVector(0.7f, 0.5f, 0), JVector.UnitX,
            ContactData.SolveMode.Full);
        board.Frames(1);
        // The cubes also rest on the floor, but those pairs have touched by now, so the planted
        // pair is the one counted.
        Assert.Equal(1, board.scene.Physics.PendingPairCount);

        board.Frames(30);
        // After 30 more frames the pair is still known but untouched, and neither cube has heard
        // of it.
        Assert.Equal(1, board.scene.Physics.UntouchedPairCount);
        Assert.Equal(0, Log(left).CollisionsWith("right"));
        Assert.Equal(0, Log(right).CollisionsWith("left"));
    }

    [Fact]
    public void OnCollisionEnter_IsReported_WhenTheSolverStopsABodyShortOfTheWall()
    {
        using var board = new PhysicsBoard();
        var wall = board.Static("wall", new Vector3(0, 1, 6), new Vector3(6, 2, 1));
        var wallLog = Log(wall);
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 0), _log: true);
        board.Frames(30);

        Body(cube).AddForce(new Vector3(0, 0, 20));
        board.Frames(60);

        // The swept contact stops the cube before the faces meet; the push is the touch.
        Assert.Equal(1, Log(cube).CollisionsWith("wall"));
        Assert.Equal(1, wallLog.CollisionsWith("cube"));
        // The wall is 1 thick around z = 6, so its near face is at 5.5. The lower limit leaves
        // room for a point short of that face.
        Assert.InRange(Log(cube).collisions.First(_c => _c.other == "wall").point.Z, 5f, 5.6f);
    }

    [Fact]
    public void OnCollisionEnter_FiresAgain_OnlyAfterThePairSeparated()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 0), _log: true);
        board.Frames(120);
        Assert.Equal(1, Log(cube).CollisionsWith("floor"));

        // Resting on, dragged along and set down on the same floor: one contact episode.
        for (var i = 0; i < 30; i++)
        {
            // Thirty moves of 0.05 carry the cube 1.5 units. Writing the position teleports the
            // body, and that must not count as leaving the floor and landing again.
            cube.Transform.Position += new Vector3(0.05f, 0, 0);
            board.Frames(1);
        }
        Assert.Equal(1, Log(cube).CollisionsWith("floor"));

        // An upward speed of 8 lifts the cube clear, which ends the episode; the 180 frames give
        // it time to land and start the second one.
        Body(cube).AddForce(new Vector3(0, 8, 0));
        board.Frames(180);
        Assert.Equal(2, Log(cube).CollisionsWith("floor"));
    }

    [Fact]
    public void Reports_ComeInCreationOrder_WhenManyBodiesLandInTheSameStep()
    {
        using var board = new PhysicsBoard();
        // The names are out of alphabetical order and the x positions out of spatial order, so
        // neither kind of sorting could pass for creation order. Equal heights make the cubes land
        // in the same step.
        var names = new[] { "c3", "c0", "c4", "c1", "c2" };
        float[] xs = [6, -6, 3, 0, -3];
        for (var i = 0; i < names.Length; i++) board.Cube(names[i], new Vector3(xs[i], 2f, 0));
        var floorLog = Log(board.floor);
        board.Frames(90);

        Assert.Equal(names, floorLog.collisions.Select(_c => _c.other));
        Assert.Single(floorLog.collisions.Select(_c => _c.step).Distinct());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reports_AreSkipped_ForObjectsDeactivatedWhileDelivering(bool _reactivate)
    {
        using var board = new PhysicsBoard();
        var first = board.Cube("first", new Vector3(-2, 2f, 0), _log: true);
        var second = board.Cube("second", new Vector3(2, 2f, 0), _log: true);
        var floorLog = Log(board.floor);
        // ReportLog stores the entry before it calls this, so the floor's first report is already
        // in the list when both cubes are switched off. The callback runs again for later floor
        // reports too.
        floorLog.onCollision = _ =>
        {
            // A merge hands both cubes back to the pool; the pool may hand one out again at once.
            first.SetActive(false);
            second.SetActive(false);
            if (_reactivate) second.SetActive(true);
        };
        board.Frames(60);

        // Just the first entry is compared, because a reactivated second cube can land on the
        // floor again later.
        Assert.Equal(["first"], floorLog.collisions.Take(1).Select(_c => _c.other));
        Assert.Empty(Log(first).collisions);
        // The second cube may hear of a landing in a later step. What it must not get is the
        // report that was waiting when it was switched off, even if it is active again by the time
        // its turn comes.
        Assert.DoesNotContain(Log(second).collisions, _c => _c.step == floorLog.collisions[0].step);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(-0.45f)]
    public void FirstContact_IsTheCentreOfThePatch_WhenFacesMeet(float _offsetX)
    {
        using var board = new PhysicsBoard();
        var shot = board.Cube("shot", new Vector3(_offsetX, 0.5f, 0), _log: true);
        var target = board.Cube("target", new Vector3(0, 0.5f, 3), _log: true);
        board.Frames(30);

        Body(shot).AddForce(new Vector3(0, 0, 12));
        board.Frames(90);

        // The faces overlap from the inner edge of one to the inner edge of the other, floor to top.
        var centreX = _offsetX * 0.5f;
        foreach (var hit in new[] { Log(shot).collisions.Single(_c => _c.other == "target"), Log(target).collisions.Single(_c => _c.other == "shot") })
        {
            Assert.InRange(hit.point.X, centreX - 0.05f, centreX + 0.05f);
            Assert.InRange(hit.point.Y, 0.45f, 0.55f);
            Assert.InRange(hit.point.Z, 2.4f, 2.6f);
        }
    }

    [Fact]
    public void FirstContact_IsTheCentreOfTheFootprint_WhenABoxLandsFlat()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(1.5f, 2f, -2f), _log: true);
        board.Frames(90);

        // Single also requires that landing flat makes one report, not one for each corner.
        var hit = Log(cube).collisions.Single(_c => _c.other == "floor");
        Assert.InRange(hit.point.X, 1.45f, 1.55f);
        Assert.InRange(hit.point.Z, -2.05f, -1.95f);
        Assert.True(hit.normal.Y > 0.99f, $"normal {hit.normal}");
    }

    [Fact]
    public void FirstContact_IsTheMiddleOfTheEdge_WhenATurnedBoxLandsOnIt()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(1.5f, 2f, -2f), _log: true);
        // Turned by 30°, the box has its lowest edge 0.683 below its centre (0.5 cos 30° + 0.5 sin
        // 30°), so it falls about 1.32 before touching.
        cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 6);
        board.Frames(90);

        // The lowest edge runs along x through the middle of the box's footprint.
        var hit = Log(cube).collisions.First(_c => _c.other == "floor");
        Assert.InRange(hit.point.X, 1.45f, 1.55f);
        Assert.InRange(hit.point.Y, -0.05f, 0.05f);
    }
}
