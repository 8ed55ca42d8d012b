/*
 * Checks how a physics body follows its game object through parking, pooling, destruction,
 * teleports, resizing and a change to kinematic. The tests build a PhysicsBoard, change a
 * transform or component, step some frames, then compare positions, velocities and body counts.
 * Time passes only inside Frames, so a value read before the next call to it shows what the change
 * did by itself. Expected distances rest on a step of 1/60 s, as the numbers here imply: 6 units a
 * second over 30 frames makes 3 units.
 */
using System.Numerics;
using static Twofold.Runtime.Tests.Physics.PhysicsBoard;

namespace Twofold.Runtime.Tests.Physics;

public sealed class BodyLifecycleTests
{
    [Fact]
    public void ParkedBody_IsNotSimulated_AndIsReusedOnReactivation()
    {
        using var board = new PhysicsBoard();
        var physics = board.scene.Physics;
        var cube = board.Cube("cube", new Vector3(0, 5, 0));
        board.Frames(20);
        // These baselines are taken while the cube is live. Parking must lower BodyCount by one,
        // but after reactivation the created count and Jitter's own list must read the same as
        // here, which shows that no second body was made.
        var live = physics.BodyCount;
        var created = physics.CreatedBodyCount;
        var jitterBodies = physics.World.RigidBodies.Count;

        cube.SetActive(false);
        var parkedAt = cube.Transform.Position;
        board.Frames(60);
        Assert.Equal(parkedAt, cube.Transform.Position);
        Assert.Equal(live - 1, physics.BodyCount);
        Assert.True(Body(cube).IsSleeping());

        cube.Transform.Position = new Vector3(3, 2, 0);
        cube.SetActive(true);
        // The cube had picked up speed in 20 frames of falling before it was parked. Zero here,
        // before another frame runs, shows that the old speed does not carry over into its next
        // use.
        Assert.Equal(Vector3.Zero, Body(cube).Velocity);
        board.Frames(120);

        Assert.Equal(live, physics.BodyCount);
        Assert.Equal(created, physics.CreatedBodyCount);
        Assert.Equal(jitterBodies, physics.World.RigidBodies.Count);
        Assert.Equal(3f, cube.Transform.Position.X, 0.05f);
        Assert.Equal(0.5f, cube.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void PooledCubes_ReuseTheirBodies_OverManyActivations()
    {
        using var board = new PhysicsBoard();
        var scene = board.scene;
        var template = new ObjectTemplate("cube", _s =>
        {
            var go = _s.CreateObject("cube");
            go.AddComponent<Rigidbody>();
            go.AddComponent<BoxCollider>();
            return go;
        });
        var held = new List<GameObject>();
        for (var round = 0; round < 200; round++)
        {
            // Spawn heights cycle through 0.5, 1.5 and 2.5, so cubes start some rounds on the
            // floor and others in the air. At 1.5 apart in x, unit boxes leave a gap of 0.5 and do
            // not meet.
            for (var i = 0; i < 3; i++)
                held.Add(scene.Pools.Spawn("CubePool", template, new Vector3(i * 1.5f, 0.5f + round % 3, 0), Quaternion.Identity));
            board.Frames(1);
            foreach (var go in held) scene.Pools.Despawn("CubePool", go);
            held.Clear();
        }

        Assert.Equal(3, scene.Pools.CreatedCount("CubePool"));
        // Three pooled cubes and the floor make four created bodies, however many rounds run. With
        // the cubes despawned, just the floor counts as live, while Jitter's list still holds the
        // parked ones and one body beyond the four.
        Assert.Equal(4, scene.Physics.CreatedBodyCount);
        Assert.Equal(1, scene.Physics.BodyCount);
        Assert.Equal(5, scene.Physics.World.RigidBodies.Count);
        // Rounds that spawn at 0.5 put cubes on the floor, so a pair left behind by a despawn
        // would show up here.
        Assert.Equal(0, scene.Physics.PairCount);
    }

    [Fact]
    public void DestroyedObject_RemovesItsBodyForGood()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 0));
        board.Frames(5);
        var jitterBodies = board.scene.Physics.World.RigidBodies.Count;

        board.scene.Destroy(cube);
        board.Frames(5);

        // Destruction goes further than parking: the body leaves Jitter's list too. The one live
        // body left is the floor.
        Assert.Equal(jitterBodies - 1, board.scene.Physics.World.RigidBodies.Count);
        Assert.Equal(1, board.scene.Physics.BodyCount);
    }

    [Fact]
    public void WritingThePosition_TeleportsTheBody_AndKeepsItsVelocity()
    {
        using var board = new PhysicsBoard(false);
        board.scene.Physics.gravity = Vector3.Zero;
        var cube = board.Cube("cube", Vector3.Zero);
        // With no gravity, damping or floor, nothing changes the speed, so the distance covered
        // after the teleport can be worked out by hand.
        Body(cube).LinearDamping = 0f;
        Body(cube).Velocity = new Vector3(0, 0, 6);
        board.Frames(1);

        cube.Transform.Position = new Vector3(10, 0, 0);
        cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        board.Frames(30);

        Assert.Equal(10f, cube.Transform.Position.X, 0.001f);
        // The write put z back to 0, so the kept speed alone accounts for this: 6 × 30/60 = 3.
        Assert.Equal(3f, cube.Transform.Position.Z, 0.05f);
        Assert.Equal(6f, Body(cube).Velocity.Z, 0.05f);
        // W of a unit quaternion is cos(angle / 2), so this gets back the turn of 0.5 radians.
        Assert.Equal(0.5f, 2 * MathF.Acos(cube.Transform.Rotation.W), 0.001f);
    }

    [Fact]
    public void WritingThePosition_WakesASleepingBody()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 0));
        board.Frames(150);
        Assert.True(Body(cube).IsSleeping());

        // A body that stayed asleep would hang at height 3 instead of dropping to 0.5.
        cube.Transform.Position = new Vector3(0, 3, 0);
        board.Frames(60);

        Assert.Equal(0.5f, cube.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void MovingAStaticCollider_MovesWhatBodiesHit()
    {
        using var board = new PhysicsBoard(false);
        var ledge = board.Static("ledge", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 0));
        board.Frames(30);

        // The ledge covered z from -2 to 2 and now covers 18 to 22. Nothing touches the cube
        // itself, so it falls only if the moved collider stops holding it up.
        ledge.Transform.Position = new Vector3(0, -0.5f, 20);
        board.Frames(60);

        Assert.True(cube.Transform.Position.Y < -3f, $"still at {cube.Transform.Position}");
    }

    [Theory]
    [InlineData(0f, PhysicsWorld.minShapeSize)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.1f, 1.1f)]
    [InlineData(2f, 2f)]
    public void Scale_SizesTheBox_AndKeepsTheMass(float _scale, float _side)
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(0, 3, 0), _mass: 1.5f);
        cube.Transform.LocalScale = new Vector3(_scale);
        board.Frames(150);

        var link = cube.GetComponent<BoxCollider>()!.link!;
        // A scale of 0 ends at minShapeSize, not at a box without volume; the other scales give
        // the side directly. Mass stays at 1.5 whatever the volume, and the cube rests at half its
        // side.
        Assert.Equal(new Vector3(_side), (Vector3)link.shape.Size);
        Assert.Equal(1.5f, link.body.Mass, 0.0001f);
        Assert.Equal(_side / 2, cube.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void GrowingCube_PushesItsNeighbourAside()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("grower", new Vector3(0, 0.5f, 0));
        var neighbour = board.Cube("neighbour", new Vector3(1.1f, 0.5f, 0));
        cube.Transform.LocalScale = Vector3.Zero;
        for (var i = 1; i <= 12; i++)
        {
            // The side grows by 0.15 a frame. The neighbour's near face is at 0.6, which the
            // grower reaches at i = 8, when its side is 1.2.
            cube.Transform.LocalScale = new Vector3(1.8f * i / 12);
            board.Frames(1);
        }
        board.Frames(60);

        // At full size the grower's face is at 0.9, so a neighbour clear of it has its centre near
        // 1.4; the bound leaves a little slack.
        Assert.True(neighbour.Transform.Position.X > 1.35f, $"neighbour at {neighbour.Transform.Position}");
    }

    /// <summary>A box spun at one size, then resized: its rate of turn after, as a share of the rate before.</summary>
    [Theory]
    [InlineData(PhysicsWorld.minShapeSize, 1.1f, PhysicsWorld.minShapeSize * PhysicsWorld.minShapeSize / (1.1f * 1.1f))]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(1.1f, 0.55f, 1f)]
    public void AResizedSpinningBox_KeepsItsAngularMomentumAsItGrows_AndItsRateAsItShrinks_ThenLandsWithoutBeingThrown(float _from, float _to, float _share)
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(0, 4, 0));
        var body = Body(cube);
        cube.Transform.LocalScale = new Vector3(_from);
        board.Frames(1);
        // Turned a little, so the spin is not along one of its own axes; tossed up off centre, as a merged cube is.
        cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var c = cube.Transform.Position;
        // At mass 1 this adds 7 units a second upward. The arm (-0.3, -1, 0) crossed with the
        // impulse gives a turning push of -2.1 about z.
        body.AddForceAtPosition(new Vector3(0, 7, 0), new Vector3(c.X - 0.3f, c.Y - 1, c.Z));
        var before = body.AngularVelocity;

        cube.Transform.LocalScale = new Vector3(_to);
        var after = body.AngularVelocity;
        // No frame runs between the two readings, so the resize itself must adjust the spin. A
        // cube's inertia is m·s²/6 and the mass is kept, so growing from 0.5 to 1 makes it four
        // times as large and leaves a quarter of the rate. Shrinking keeps the rate, where equal
        // momentum would have made it four times as fast. The tolerance is relative because the
        // starting spin depends on the size.
        Assert.True(Vector3.Distance(before * _share, after) < 1e-3f * before.Length(), $"spin {after}, expected {before * _share}");

        var fastest = 0f;
        for (var i = 0; i < 180; i++)
        {
            board.Frames(1);
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }
        Assert.True(fastest < 12f, $"thrown at {fastest:F1} units a second");
        Assert.InRange(cube.Transform.Position.X, -2f, 2f);
    }

    [Fact]
    public void RigidbodyAddedAfterTheCollider_MakesTheBoxDynamic()
    {
        using var board = new PhysicsBoard();
        var go = board.scene.CreateObject("late");
        go.Transform.Position = new Vector3(0, 3, 0);
        go.AddComponent<BoxCollider>();
        // PhysicsBoard.Cube adds these two the other way round. A collider alone stays where it is
        // put, so reaching 0.5 shows that the late Rigidbody turned an existing box dynamic.
        go.AddComponent<Rigidbody>();
        board.Frames(90);

        Assert.Equal(0.5f, go.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void KinematicBody_IgnoresGravity_AndPushesDynamicOnes()
    {
        using var board = new PhysicsBoard();
        var pusher = board.Cube("pusher", new Vector3(0, 0.5f, 0));
        Body(pusher).IsKinematic = true;
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 2));
        board.Frames(10);

        Body(pusher).Velocity = new Vector3(0, 0, 2);
        board.Frames(60);

        Assert.Equal(0.5f, pusher.Transform.Position.Y, 0.001f);
        Assert.Equal(2f, pusher.Transform.Position.Z, 0.05f);
        // The pusher travels 2 units in 60 frames and its front face ends at 2.5, so a unit cube
        // ahead of it must have its centre near 3 or beyond.
        Assert.True(cube.Transform.Position.Z > 2.9f, $"cube at {cube.Transform.Position}");
    }
}
