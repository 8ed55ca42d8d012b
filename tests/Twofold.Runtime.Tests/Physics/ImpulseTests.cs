/*
 * Checks how impulses, sleep and waking act on a body. Most changes are read back before another
 * frame runs, because they must take hold in the call itself and not at the next step. Tests that
 * need exact numbers use a weightless board without a floor; the sleep tests use the normal board.
 */
using System.Numerics;
using static Twofold.Runtime.Tests.Physics.PhysicsBoard;

namespace Twofold.Runtime.Tests.Physics;

public sealed class ImpulseTests
{
    /// <summary>
    /// The board comes back undisposed, so the caller owns it and must dispose it, as the tests do
    /// with a using declaration.
    /// </summary>
    static (PhysicsBoard board, GameObject cube) Floating(float _mass)
    {
        var board = new PhysicsBoard(false);
        board.scene.Physics.gravity = Vector3.Zero;
        var cube = board.Cube("cube", Vector3.Zero, _mass);
        board.Frames(1);
        return (board, cube);
    }

    [Theory]
    [InlineData(1f, ForceMode.Impulse, 20f)]
    [InlineData(2f, ForceMode.Impulse, 10f)]
    [InlineData(0.5f, ForceMode.Impulse, 40f)]
    [InlineData(2f, ForceMode.VelocityChange, 20f)]
    public void AddForce_ChangesVelocityAtOnce(float _mass, ForceMode _mode, float _expectedZ)
    {
        var (board, cube) = Floating(_mass);
        using var _ = board;

        Body(cube).AddForce(new Vector3(0, 0, 20), _mode);

        // Impulse divides by the mass, so 20 on mass 2 gives 10; VelocityChange ignores it and
        // gives 20. The push goes through the centre, so no spin appears.
        Assert.Equal(new Vector3(0, 0, _expectedZ), Body(cube).Velocity);
        Assert.Equal(Vector3.Zero, Body(cube).AngularVelocity);
    }

    [Fact]
    public void AddForceAtPosition_OffCentre_AlsoSpinsTheBody()
    {
        var (board, cube) = Floating(1f);
        using var _ = board;

        // The toss of a merged cube: 7 up, one below the centre and half a unit to the side.
        Body(cube).AddForceAtPosition(new Vector3(0, 7, 0), new Vector3(0.5f, -1, 0));

        // A unit cube of mass 1 has I = 1/6: ω = 6 (r × j) = 6 (0.5, -1, 0) × (0, 7, 0).
        Assert.Equal(7f, Body(cube).Velocity.Y, 0.0001f);
        // The cube sits at the origin, so the world point is also the arm: 6 × (0.5 × 7) = 21
        // about z.
        Assert.Equal(21f, Body(cube).AngularVelocity.Z, 0.001f);
        Assert.Equal(0f, Body(cube).AngularVelocity.X, 0.0001f);
    }

    [Fact]
    public void AddForce_WakesASleepingBody()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 0));
        board.Frames(150);
        Assert.True(Body(cube).IsSleeping());

        Body(cube).AddForce(new Vector3(0, 0, 5));
        // Waking is checked before a frame runs, so the impulse itself must do it.
        Assert.False(Body(cube).IsSleeping());
        board.Frames(30);

        Assert.True(cube.Transform.Position.Z > 1f);
    }

    [Fact]
    public void Sleep_StopsAFallingBody_UntilWakeUp()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(0, 5, 0));
        board.Frames(10);

        Body(cube).Sleep();
        Assert.True(Body(cube).IsSleeping());
        board.Frames(1);
        // The reference is taken one frame after Sleep, so the check covers the 30 frames that
        // follow and not the moment of falling asleep.
        var held = cube.Transform.Position;
        board.Frames(30);
        Assert.Equal(held, cube.Transform.Position);
        Assert.True(Body(cube).IsSleeping());

        Body(cube).WakeUp();
        Assert.False(Body(cube).IsSleeping());
        board.Frames(90);
        Assert.Equal(0.5f, cube.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void Impulses_AreIgnored_ByAnInactiveObject()
    {
        var (board, cube) = Floating(1f);
        using var _ = board;
        cube.SetActive(false);

        Body(cube).AddForce(new Vector3(0, 0, 20));
        Body(cube).Velocity = new Vector3(1, 1, 1);
        cube.SetActive(true);

        // No frame runs after reactivation, so neither the impulse nor the velocity written while
        // inactive may have survived.
        Assert.Equal(Vector3.Zero, Body(cube).Velocity);
    }
}
