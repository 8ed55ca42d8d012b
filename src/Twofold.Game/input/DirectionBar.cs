using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>Keeps the aim marker on the waiting cube.</summary>
public sealed class DirectionBar : Component
{
    public GameObject? target;

    /// <summary>
    /// World height the marker rides at, whatever waits: the bar's parts hang below it onto the floor,
    /// and a smaller target (the bomb sits lower than a cube) would press them under it.
    /// </summary>
    public float height;

    public void SetTarget(GameObject _target) => target = _target;

    public override void Update()
    {
        if (target == null) return;
        var p = target.transform.position;
        transform.position = new System.Numerics.Vector3(p.X, height, p.Z);
    }
}
