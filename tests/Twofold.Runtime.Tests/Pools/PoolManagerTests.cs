/*
 * Checks how a scene's pools hand out, take back and count objects. xUnit builds a new instance of
 * the class for each test, so the scene, its pools and both templates start fresh and the counts
 * are absolute. Nearly all spawns go through one helper and share the pool name "CubePool", which
 * lets the tests see what is counted per pool and what is kept apart per template.
 */
using System.Numerics;

namespace Twofold.Runtime.Tests.Pools;

public sealed class PoolManagerTests : IDisposable
{
    readonly Scene _scene = new();
    readonly ObjectTemplate _cube;
    readonly ObjectTemplate _bomb;

    public PoolManagerTests()
    {
        _cube = new ObjectTemplate("Cube", _s => _s.CreateObject("Cube"));
        _bomb = new ObjectTemplate("Bomb", _s => _s.CreateObject("Bomb"));
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Without arguments this spawns a cube at the origin. Passing another template keeps the same
    /// pool name, so both templates land in one pool.
    /// </summary>
    GameObject Spawn(ObjectTemplate? _template = null, Vector3 _at = default) =>
        _scene.Pools.Spawn("CubePool", _template ?? _cube, _at, Quaternion.Identity);

    [Fact]
    public void A_handed_back_object_is_reused_active_at_the_new_placement_instead_of_making_another()
    {
        var first = Spawn();
        _scene.Pools.Despawn("CubePool", first);
        Assert.False(first.ActiveSelf);

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var again = _scene.Pools.Spawn("CubePool", _cube, new Vector3(1, 2, 3), rotation);

        // The same reference and a created count still at 1 together show reuse; position and
        // rotation must come from the second call.
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), again.Transform.Position);
        Assert.Equal(rotation, again.Transform.Rotation);
        Assert.Equal(1, _scene.Pools.CreatedCount("CubePool"));
    }

    [Fact]
    public void Prewarmed_objects_wait_inactive_and_a_burst_up_to_their_number_builds_nothing_new()
    {
        _scene.Pools.Prewarm("CubePool", _cube, 3);
        // The repeated call must add nothing: prewarming tops the pool up to 3, it does not add 3
        // more.
        _scene.Pools.Prewarm("CubePool", _cube, 3);
        Assert.Equal(3, _scene.Pools.CreatedCount("CubePool"));
        Assert.Equal(3, _scene.Pools.IdleCount("CubePool"));

        var burst = new[] { Spawn(), Spawn(), Spawn() };
        Assert.Equal(3, burst.Distinct().Count());
        Assert.All(burst, _go => Assert.True(_go.ActiveSelf));
        Assert.Equal(3, _scene.Pools.CreatedCount("CubePool"));

        // Past the prewarmed number the pool grows as before; other templates have their own.
        Spawn();
        // The count covers the whole pool name: 3 prewarmed cubes, 1 extra cube and 1 bomb make 5.
        Spawn(_bomb);
        Assert.Equal(5, _scene.Pools.CreatedCount("CubePool"));
    }

    [Fact]
    public void An_idle_object_switched_on_by_hand_is_not_handed_out_while_it_is_in_use()
    {
        var idle = Spawn();
        _scene.Pools.Despawn("CubePool", idle);
        // Activating the object without Spawn means someone is using it, so the pool must skip it
        // although it was handed back.
        idle.SetActive(true);

        var a = Spawn();
        var b = Spawn();

        Assert.NotSame(idle, a);
        Assert.NotSame(idle, b);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void An_object_handed_back_twice_is_handed_out_once()
    {
        var go = Spawn();
        _scene.Pools.Despawn("CubePool", go);
        // Reactivating first makes the next Despawn meet an active object that was already handed
        // back once, and the one after it an inactive one. Neither may add a second idle entry, or
        // two callers would share one object.
        go.SetActive(true);
        _scene.Pools.Despawn("CubePool", go);
        _scene.Pools.Despawn("CubePool", go);

        Assert.Equal(1, _scene.Pools.IdleCount("CubePool"));
        var a = Spawn();
        var b = Spawn();
        Assert.Same(go, a);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void A_destroyed_idle_object_is_never_handed_out()
    {
        var go = Spawn();
        _scene.Pools.Despawn("CubePool", go);
        // No step runs between Destroy and Spawn, so the pool has to notice the destruction at
        // once.
        _scene.Destroy(go);

        var next = Spawn();

        Assert.NotSame(go, next);
        Assert.False(next.IsDestroyed);
    }

    [Fact]
    public void Each_template_gets_back_only_its_own_objects()
    {
        var cube = Spawn(_cube);
        _scene.Pools.Despawn("CubePool", cube);

        var bomb = Spawn(_bomb);

        Assert.NotSame(cube, bomb);
        Assert.Same(_bomb, bomb.Template);
        // The cube stayed idle while the bomb was spawned and still goes to the next cube request.
        Assert.Same(cube, Spawn(_cube));
    }
}
