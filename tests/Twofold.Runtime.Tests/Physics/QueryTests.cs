/*
 * Checks what an overlap query returns for boxes that cut into colliders, stop just short of them
 * or look for a parked body. The tests step a board first, then query it and compare the names
 * found. Sizes are full side lengths, not half extents.
 */
using System.Numerics;
using static Twofold.Runtime.Tests.Physics.PhysicsBoard;

namespace Twofold.Runtime.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void OverlapBox_FindsBodiesZonesAndTheFloor_ThatTheBoxCutsInto()
    {
        using var board = new PhysicsBoard();
        board.Cube("cube", new Vector3(0, 0.5f, 0));
        board.Static("zone", new Vector3(0, 0.5f, 3), new Vector3(4, 1, 1), _trigger: true);
        board.Frames(5);
        var hits = new List<Collider>();

        // The query spans x from 0.3 to 1.3 and so cuts 0.2 into the cube. The names are sorted
        // below because the order of hits is not part of the check.
        Assert.Equal(2, board.scene.Physics.OverlapBox(new Vector3(0.8f, 0.5f, 0), new Vector3(1), Quaternion.Identity, hits));
        Assert.Equal(["cube", "floor"], hits.Select(_h => _h.Name).Order());

        // The same list is passed again and must hold the zone alone, so a query replaces earlier
        // hits instead of adding to them.
        board.scene.Physics.OverlapBox(new Vector3(1.5f, 0.8f, 2.2f), new Vector3(1), Quaternion.Identity, hits);
        Assert.Equal(["zone"], hits.Select(_h => _h.Name));
    }

    [Fact]
    public void OverlapBox_FindsNothing_WhenTheBoxOnlyTouchesOrTheBodyIsGone()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 0));
        board.Frames(60);
        var hits = new List<Collider>();

        // Beside the cube and just above the floor, a little smaller than the gap.
        Assert.Equal(0, board.scene.Physics.OverlapBox(new Vector3(1.0f, 0.5f, 0), new Vector3(0.96f), Quaternion.Identity, hits));
        // In front of the cube: square to it there is a gap, turned 45° its edge reaches in.
        var front = new Vector3(0, 0.5f, 1.1f);
        // Square on, the box starts at z = 0.65, clear of the cube's face at 0.5. Turned, it
        // reaches 0.9 × √2 / 2 = 0.636 from its centre, to z = 0.464.
        Assert.Equal(0, board.scene.Physics.OverlapBox(front, new Vector3(0.9f), Quaternion.Identity, hits));
        board.scene.Physics.OverlapBox(front, new Vector3(0.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), hits);
        Assert.Equal(["cube"], hits.Select(_h => _h.Name));

        cube.SetActive(false);
        // No frame runs after the cube is parked, so it must vanish from queries at once.
        Assert.Equal(0, board.scene.Physics.OverlapBox(new Vector3(0, 0.6f, 0), new Vector3(0.5f), Quaternion.Identity, hits));
    }
}
