using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>Gives a pooled effect a fixed lifetime, then hands it back to its pool.</summary>
public sealed class AutoHide : Component
{
    public string? myPool;
    public float time;
    public float curTime;

    public void Init(float _t)
    {
        time = _t;
        curTime = _t;
    }

    protected override void OnEnable() => curTime = time;

    public override void Update()
    {
        curTime -= Scene.Time.DeltaTime;
        if (curTime <= 0) GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (!string.IsNullOrEmpty(myPool)) Scene.Pools.Despawn(myPool, GameObject);
    }
}
