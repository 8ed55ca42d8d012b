using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>Keeps the aim marker on the waiting cube.</summary>
public sealed class DirectionBar : Component
{
    public GameObject? target;

    public void SetTarget(GameObject _target) => target = _target;

    public override void Update()
    {
        if (target != null) transform.position = target.transform.position;
    }
}
