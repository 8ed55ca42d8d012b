using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>A power-up shot like a cube: whatever cube it first hits becomes a cube of twice its value.</summary>
public sealed class MoneyCube : BoardComponent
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
        var play = board.play;
        if (cube != null && play != null && play.isPlaying && !cube.isPaired && ScoreMath.CanDouble(cube.point)) Double(play, cube, _collision);
        gameObject.SetActive(false);
    }

    void Double(IPlayState _play, Cube _cube, Collision _collision)
    {
        var at = _cube.transform.position;
        _cube.gameObject.SetActive(false);
        _cube.isPaired = true;

        var v = _cube.point * 2;
        var p = _collision.contactCount > 0 ? _collision.GetContact(0).point : at;
        board.events.doubled.Invoke(new CubeMerge(v, p));
        _play.UpdateScore(ScoreMath.AddPoints(_play.curScore, v));

        // As for a merge: the nearest free spot above the floor, never inside a neighbour.
        Cube.SpawnMerged(scene, p, gameObject, _cube.gameObject, v);
    }
}
