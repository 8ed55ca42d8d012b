using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>Spins a decoration about the vertical axis at 100 degrees a second.</summary>
public sealed class Rotate : Component
{
    public Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    public override void Update()
    {
        angle.Y += scene.time.deltaTime * 100f;
        transform.eulerAngles = angle;
    }
}
