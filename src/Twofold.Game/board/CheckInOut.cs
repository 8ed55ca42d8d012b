using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>The end line: a body at rest in the zone, or moving back into it, ends the game.</summary>
public sealed class CheckInOut : Component
{
    public GameEvent endGameEvent = new();

    public override void OnTriggerEnter(Collider _other) => Check(_other);
    public override void OnTriggerStay(Collider _other) => Check(_other);

    void Check(Collider _other)
    {
        var body = _other.attachedRigidbody;
        if (body == null) return;
        if (body.velocity.Z > 0) return;
        if (GameManager.instance == null || !GameManager.instance.isPlaying) return;
        endGameEvent.Invoke();
    }
}
