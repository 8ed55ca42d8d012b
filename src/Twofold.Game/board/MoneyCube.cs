/*
 * Turns one hit into a doubling. OnEnable readies the object for another shot, OnCollisionEnter
 * takes the first contact that is not the ground, and Double swaps the struck cube for one of
 * twice the value. Deactivating the object is what ends its life: OnDisable then hands it back to
 * the cube pool, so nothing here despawns it directly.
 */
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
        Scene.Pools.Despawn(GameNames.cubePool, GameObject);
    }

    public override void OnCollisionEnter(Collision _collision)
    {
        var other = _collision.GameObject;
        // Deactivation comes only at the end of this method, so the flag keeps a further contact
        // from doubling a second cube.
        if (isExploded || other.CompareTag(GameNames.groundTag)) return;
        isExploded = true;

        var own = Transform.Position;
        if (explosiveFx != null)
        {
            var fx = Scene.Pools.Spawn(GameNames.fxPool, explosiveFx, new Vector3(own.X, -1.2f, own.Z), Quaternion.Identity);
            fx.Transform.LocalScale = new Vector3(2f);
            fx.SetActive(true);
        }

        var cube = other.GetComponent<Cube>();
        var play = Board.play;
        // When the cube is refused (already paired, too large, or play is over), the power-up is
        // still spent.
        if (cube != null && play != null && play.IsPlaying && !cube.isPaired && ScoreMath.CanDouble(cube.point)) Double(play, cube, _collision);
        GameObject.SetActive(false);
    }

    void Double(IPlayState _play, Cube _cube, Collision _collision)
    {
        var at = _cube.Transform.Position;
        // Taken out of play and marked paired before its replacement is spawned, so no other hit
        // can use it. A struck 8 gives v = 16, and 16 is also what the score gains.
        _cube.GameObject.SetActive(false);
        _cube.isPaired = true;

        var v = _cube.point * 2;
        var p = _collision.ContactCount > 0 ? _collision.GetContact(0).Point : at;
        Board.events.doubled.Invoke(new CubeMerge(v, p));
        _play.UpdateScore(ScoreMath.AddPoints(_play.CurScore, v));

        // As for a merge: the nearest free spot above the floor, never inside a neighbour.
        Cube.SpawnMerged(Scene, p, GameObject, _cube.GameObject, v);
    }
}
