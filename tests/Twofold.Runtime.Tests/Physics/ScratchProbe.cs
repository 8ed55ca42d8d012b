/*
 * Measures and asserts nothing: it shoots one cube at or past another for each mix of sideways
 * offset, yaw and speed, and prints the cases where the physics world still had pending pairs
 * after a frame.
 */
using System.Numerics;
using Xunit.Abstractions;
using static Twofold.Runtime.Tests.Physics.PhysicsBoard;
namespace Twofold.Runtime.Tests.Physics;
public sealed class ScratchProbe(ITestOutputHelper _out)
{
    [Fact]
    public void Probe()
    {
        // The offsets lie around the limit of contact. Square unit cubes meet side by side at 1.0;
        // at 45° a corner reaches out to 0.5 + 0.71 = 1.21, so 1.2 still grazes and 1.3 misses.
        foreach (var x in new[] { 0.9f, 0.95f, 1.0f, 1.02f, 1.05f, 1.1f, 1.2f, 1.3f })
        foreach (var yaw in new[] { 0f, 20f, 45f })
        foreach (var speed in new[] { 5f, 20f, 40f })
        {
            using var board = new PhysicsBoard();
            var a = board.Cube("a", new Vector3(0, 0.5f, 0), _log: true);
            var b = board.Cube("b", new Vector3(x, 0.5f, 4), _log: true);
            b.transform.rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, 0, 0);
            board.Frames(30);
            Body(a).AddForce(new Vector3(0, 0, speed));
            var pendingFrames = 0;
            for (var i = 0; i < 60; i++) { board.Frames(1); if (board.scene.physics.pendingPairCount > 0) pendingFrames++; }
            var hits = Log(a).CollisionsWith("b");
            if (pendingFrames > 0) _out.WriteLine($"x={x} yaw={yaw} v={speed} pendingFrames={pendingFrames} hits={hits} bpos={b.transform.position}");
        }
    }
}
