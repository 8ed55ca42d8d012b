using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>A power-up shot like a cube: the first thing it hits other than the floor sets it off, clearing every cube in range.</summary>
public sealed class Bomb : Component
{
    public bool isEplosived;
    public ObjectTemplate? explosiveFx;
    public float bombRange = 3f;
    public Rigidbody? rid;

    protected override void OnEnable()
    {
        rid?.WakeUp();
        isEplosived = false;
    }

    protected override void OnDisable()
    {
        rid?.Sleep();
        scene.pools.Despawn(GameNames.cubePool, gameObject);
    }

    public override void OnCollisionEnter(Collision _collision)
    {
        // It slides along the floor until it meets something else.
        if (isEplosived || _collision.gameObject.CompareTag(GameNames.groundTag)) return;
        isEplosived = true;

        var gm = GameManager.instance;
        if (gm != null && gm.isPlaying) Blast(gm);
        gameObject.SetActive(false);
    }

    void Blast(GameManager _gm)
    {
        var pos = transform.position;
        long total = 0;
        var cubes = CubeSpawner.instance!.existCubes;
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
        _gm.uiManagerScript?.ShowScoreLbl(GameConstant.FormatLong(total), pos);

        if (explosiveFx == null) return;
        var fx = scene.pools.Spawn(GameNames.fxPool, explosiveFx, new Vector3(pos.X, -1.2f, pos.Z), Quaternion.Identity);
        fx.transform.localScale = new Vector3(2f);
        fx.SetActive(true);
    }
}
