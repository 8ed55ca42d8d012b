using System.Numerics;
using static Twofold.Runtime.Tests.Physics.PhysicsBoard;

namespace Twofold.Runtime.Tests.Physics;

public sealed class BodyLifecycleTests
{
    [Fact]
    public void ParkedBody_IsNotSimulated_AndIsReusedOnReactivation()
    {
        using var board = new PhysicsBoard();
        var physics = board.scene.physics;
        var cube = board.Cube("cube", new Vector3(0, 5, 0));
        board.Frames(20);
        var live = physics.bodyCount;
        var created = physics.createdBodyCount;
        var jitterBodies = physics.world.RigidBodies.Count;

        cube.SetActive(false);
        var parkedAt = cube.transform.position;
        board.Frames(60);
        Assert.Equal(parkedAt, cube.transform.position);
        Assert.Equal(live - 1, physics.bodyCount);
        Assert.True(Body(cube).IsSleeping());

        cube.transform.position = new Vector3(3, 2, 0);
        cube.SetActive(true);
        Assert.Equal(Vector3.Zero, Body(cube).velocity);
        board.Frames(120);

        Assert.Equal(live, physics.bodyCount);
        Assert.Equal(created, physics.createdBodyCount);
        Assert.Equal(jitterBodies, physics.world.RigidBodies.Count);
        Assert.Equal(3f, cube.transform.position.X, 0.05f);
        Assert.Equal(0.5f, cube.transform.position.Y, 0.01f);
    }

    [Fact]
    public void PooledCubes_ReuseTheirBodies_OverManyActivations()
    {
        using var board = new PhysicsBoard();
        var scene = board.scene;
        var template = new ObjectTemplate("cube", s =>
        {
            var go = s.CreateObject("cube");
            go.AddComponent<Rigidbody>();
            go.AddComponent<BoxCollider>();
            return go;
        });
        var held = new List<GameObject>();
        for (var round = 0; round < 200; round++)
        {
            for (var i = 0; i < 3; i++)
                held.Add(scene.pools.Spawn("CubePool", template, new Vector3(i * 1.5f, 0.5f + round % 3, 0), Quaternion.Identity));
            board.Frames(1);
            foreach (var go in held) scene.pools.Despawn("CubePool", go);
            held.Clear();
        }

        Assert.Equal(3, scene.pools.CreatedCount("CubePool"));
        Assert.Equal(4, scene.physics.createdBodyCount);
        Assert.Equal(1, scene.physics.bodyCount);
        Assert.Equal(5, scene.physics.world.RigidBodies.Count);
        Assert.Equal(0, scene.physics.pairCount);
    }

    [Fact]
    public void DestroyedObject_RemovesItsBodyForGood()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 0));
        board.Frames(5);
        var jitterBodies = board.scene.physics.world.RigidBodies.Count;

        board.scene.Destroy(cube);
        board.Frames(5);

        Assert.Equal(jitterBodies - 1, board.scene.physics.world.RigidBodies.Count);
        Assert.Equal(1, board.scene.physics.bodyCount);
    }

    [Fact]
    public void WritingThePosition_TeleportsTheBody_AndKeepsItsVelocity()
    {
        using var board = new PhysicsBoard(false);
        board.scene.physics.gravity = Vector3.Zero;
        var cube = board.Cube("cube", Vector3.Zero);
        Body(cube).linearDamping = 0f;
        Body(cube).velocity = new Vector3(0, 0, 6);
        board.Frames(1);

        cube.transform.position = new Vector3(10, 0, 0);
        cube.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        board.Frames(30);

        Assert.Equal(10f, cube.transform.position.X, 0.001f);
        Assert.Equal(3f, cube.transform.position.Z, 0.05f);
        Assert.Equal(6f, Body(cube).velocity.Z, 0.05f);
        Assert.Equal(0.5f, 2 * MathF.Acos(cube.transform.rotation.W), 0.001f);
    }

    [Fact]
    public void WritingThePosition_WakesASleepingBody()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 0));
        board.Frames(150);
        Assert.True(Body(cube).IsSleeping());

        cube.transform.position = new Vector3(0, 3, 0);
        board.Frames(60);

        Assert.Equal(0.5f, cube.transform.position.Y, 0.01f);
    }

    [Fact]
    public void MovingAStaticCollider_MovesWhatBodiesHit()
    {
        using var board = new PhysicsBoard(false);
        var ledge = board.Static("ledge", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 0));
        board.Frames(30);

        ledge.transform.position = new Vector3(0, -0.5f, 20);
        board.Frames(60);

        Assert.True(cube.transform.position.Y < -3f, $"still at {cube.transform.position}");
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
        cube.transform.localScale = new Vector3(_scale);
        board.Frames(150);

        var link = cube.GetComponent<BoxCollider>()!.link!;
        Assert.Equal(new Vector3(_side), (Vector3)link.shape.Size);
        Assert.Equal(1.5f, link.body.Mass, 0.0001f);
        Assert.Equal(_side / 2, cube.transform.position.Y, 0.02f);
    }

    [Fact]
    public void GrowingCube_PushesItsNeighbourAside()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("grower", new Vector3(0, 0.5f, 0));
        var neighbour = board.Cube("neighbour", new Vector3(1.1f, 0.5f, 0));
        cube.transform.localScale = Vector3.Zero;
        for (var i = 1; i <= 12; i++)
        {
            cube.transform.localScale = new Vector3(1.8f * i / 12);
            board.Frames(1);
        }
        board.Frames(60);

        Assert.True(neighbour.transform.position.X > 1.35f, $"neighbour at {neighbour.transform.position}");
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
        cube.transform.localScale = new Vector3(_from);
        board.Frames(1);
        // Turned a little, so the spin is not along one of its own axes; tossed up off centre, as a merged cube is.
        cube.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var c = cube.transform.position;
        body.AddForceAtPosition(new Vector3(0, 7, 0), new Vector3(c.X - 0.3f, c.Y - 1, c.Z));
        var before = body.angularVelocity;

        cube.transform.localScale = new Vector3(_to);
        var after = body.angularVelocity;
        Assert.True(Vector3.Distance(before * _share, after) < 1e-3f * before.Length(), $"spin {after}, expected {before * _share}");

        var fastest = 0f;
        for (var i = 0; i < 180; i++)
        {
            board.Frames(1);
            fastest = MathF.Max(fastest, body.velocity.Length());
        }
        Assert.True(fastest < 12f, $"thrown at {fastest:F1} units a second");
        Assert.InRange(cube.transform.position.X, -2f, 2f);
    }

    [Fact]
    public void RigidbodyAddedAfterTheCollider_MakesTheBoxDynamic()
    {
        using var board = new PhysicsBoard();
        var go = board.scene.CreateObject("late");
        go.transform.position = new Vector3(0, 3, 0);
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>();
        board.Frames(90);

        Assert.Equal(0.5f, go.transform.position.Y, 0.01f);
    }

    [Fact]
    public void KinematicBody_IgnoresGravity_AndPushesDynamicOnes()
    {
        using var board = new PhysicsBoard();
        var pusher = board.Cube("pusher", new Vector3(0, 0.5f, 0));
        Body(pusher).isKinematic = true;
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 2));
        board.Frames(10);

        Body(pusher).velocity = new Vector3(0, 0, 2);
        board.Frames(60);

        Assert.Equal(0.5f, pusher.transform.position.Y, 0.001f);
        Assert.Equal(2f, pusher.transform.position.Z, 0.05f);
        Assert.True(cube.transform.position.Z > 2.9f, $"cube at {cube.transform.position}");
    }
}
