using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>Spins a decoration about the vertical axis at 100 degrees a second.</summary>
public sealed class Rotate : Component
{
    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    public override void Update()
    {
        angle.Y += Scene.Time.DeltaTime * 100f;
        Transform.EulerAngles = angle;
    }
}
