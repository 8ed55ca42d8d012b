using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>A power-up shot like a cube: whatever cube it first hits becomes a cube of twice its value.</summary>
public sealed class MoneyCube : GameComponent
{
    public bool isExploded;
    public ObjectTemplate? explosiveFx;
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
        var other = _collision.gameObject;
        if (isExploded || other.CompareTag(GameNames.groundTag)) return;
        isExploded = true;

        var own = transform.position;
        if (explosiveFx != null)
        {
            var fx = scene.pools.Spawn(GameNames.fxPool, explosiveFx, new Vector3(own.X, -1.2f, own.Z), Quaternion.Identity);
            fx.transform.localScale = new Vector3(2f);
            fx.SetActive(true);
        }

        var cube = other.GetComponent<Cube>();
        var gm = game.gameManager;
        if (cube != null && gm != null && gm.isPlaying && !cube.isPaired && GameManager.CanDouble(cube.point)) Double(gm, cube, _collision);
        gameObject.SetActive(false);
    }

    void Double(GameManager _gm, Cube _cube, Collision _collision)
    {
        var at = _cube.transform.position;
        _cube.gameObject.SetActive(false);
        _cube.isPaired = true;

        var v = _cube.point * 2;
        var p = _collision.contactCount > 0 ? _collision.GetContact(0).point : at;
        _gm.uiManagerScript?.ShowScoreLbl(v, p);
        _gm.uiManagerScript?.CountMerge();
        _gm.UpdateScore(GameManager.AddPoints(_gm.curScore, v));

        // As for a merge: the nearest free spot above the floor, never inside a neighbour.
        Cube.SpawnMerged(scene, p, gameObject, _cube.gameObject, v);
    }
}
