using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>A power-up shot like a cube: the first thing it hits other than the floor sets it off, clearing every cube in range.</summary>
public sealed class Bomb : BoardComponent
{
    public bool isExploded;
    public ObjectTemplate? explosiveFx;
    public float bombRange = 3f;
    public Rigidbody? rid;

    protected override void OnEnable()
    {
        rid?.WakeUp();
        isExploded = false;
    }

    protected override void OnDisable()
    {
        rid?.Sleep();
        Scene.Pools.Despawn(GameNames.cubePool, GameObject);
    }

    public override void OnCollisionEnter(Collision _collision)
    {
        // It slides along the floor until it meets something else.
        if (isExploded || _collision.GameObject.CompareTag(GameNames.groundTag)) return;
        isExploded = true;

        var play = Board.play;
        if (play != null && play.IsPlaying) Blast();
        GameObject.SetActive(false);
    }

    void Blast()
    {
        var pos = Transform.Position;
        long total = 0;
        var cubes = Board.cubeSpawner!.existCubes;
        // Deactivating a cube takes it out of the list, so walk it from the end.
        for (var i = cubes.Count - 1; i >= 0; i--)
        {
            if (i >= cubes.Count) continue;
            var cube = cubes[i];
            if (Exact.Distance(cube.Transform.Position, pos) > bombRange) continue;
            total += cube.point;
            cube.GameObject.SetActive(false);
        }
        // Points are shown, not scored.
        Board.events.blasted.Invoke(new BombBlast(total, pos));

        if (explosiveFx == null) return;
        var fx = Scene.Pools.Spawn(GameNames.fxPool, explosiveFx, new Vector3(pos.X, -1.2f, pos.Z), Quaternion.Identity);
        fx.Transform.LocalScale = new Vector3(2f);
        fx.SetActive(true);
    }
}
