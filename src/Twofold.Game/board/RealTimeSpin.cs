using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>Turns a display model on real time, so it keeps turning while the board is frozen behind a screen.</summary>
public sealed class RealTimeSpin : Component
{
    /// <summary>Degrees a second about each local axis.</summary>
    public Vector3 degreesPerSecond = new(0, 90, 0);
    Vector3 _angle;

    protected override void Start() => _angle = Transform.LocalEulerAngles;

    public override void Update()
    {
        _angle += degreesPerSecond * Scene.Time.UnscaledDeltaTime;
        _angle = new Vector3(_angle.X % 360f, _angle.Y % 360f, _angle.Z % 360f);
        Transform.LocalEulerAngles = _angle;
    }
}
