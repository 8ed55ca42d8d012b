using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>Gives a pooled effect a fixed lifetime, then hands it back to its pool.</summary>
public sealed class AutoHide : Component
{
    public string? myPool;
    public float time;
    public float m_curTime;

    public void Init(float _t)
    {
        time = _t;
        m_curTime = _t;
    }

    protected override void OnEnable() => m_curTime = time;

    public override void Update()
    {
        m_curTime -= scene.time.deltaTime;
        if (m_curTime <= 0) gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (!string.IsNullOrEmpty(myPool)) scene.pools.Despawn(myPool, gameObject);
    }
}
