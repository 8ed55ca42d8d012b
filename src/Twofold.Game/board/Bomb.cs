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
        scene.pools.Despawn(GameNames.cubePool, gameObject);
    }

    public override void OnCollisionEnter(Collision _collision)
    {
        // It slides along the floor until it meets something else.
        if (isExploded || _collision.gameObject.CompareTag(GameNames.groundTag)) return;
        isExploded = true;

        var play = board.play;
        if (play != null && play.isPlaying) Blast();
        gameObject.SetActive(false);
    }

    void Blast()
    {
        var pos = transform.position;
        long total = 0;
        var cubes = board.cubeSpawner!.existCubes;
        // Deactivating a cube takes it out of the list, so walk it from the end.
        for (var i = cubes.Count - 1; i >= 0; i--)
        {
            if (i >= cubes.Count) continue;
            var cube = cubes[i];
            if (Exact.Distance(cube.transform.position, pos) > bombRange) continue;
            total += cube.point;
            cube.gameObject.SetActive(false);
        }
        // Points are shown, not scored.
        board.events.blasted.Invoke(new BombBlast(total, pos));

        if (explosiveFx == null) return;
        var fx = scene.pools.Spawn(GameNames.fxPool, explosiveFx, new Vector3(pos.X, -1.2f, pos.Z), Quaternion.Identity);
        fx.transform.localScale = new Vector3(2f);
        fx.SetActive(true);
    }
}
