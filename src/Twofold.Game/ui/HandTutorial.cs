/*
 * Each enable starts an endless yoyo tween around a remembered rest position, and each disable
 * kills it and puts the object back.
 */
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.UI;

/// <summary>The looping tutorial hand: sweeps left and right under the waiting cube while shown.</summary>
public sealed class HandTutorial : Component
{
    public float sweep = 220f;
    public float period = 0.9f;
    Vector3 _home;
    bool _homeKnown;

    protected override void OnEnable()
    {
        // Home is captured on the first enable only, so later sweeps stay centred on the same
        // point.
        if (!_homeKnown) { _home = Transform.LocalPosition; _homeKnown = true; }
        Transform.LocalPosition = _home - new Vector3(sweep, 0, 0);
        Scene.Tweens.MoveLocal(Transform, _home + new Vector3(sweep, 0, 0), period).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        Scene.Tweens.Kill(Transform);
        Transform.LocalPosition = _home;
    }
}
