/*
 * Records the lifecycle calls a component receives, so tests can assert their order across several
 * objects.
 */
namespace Twofold.Runtime.Tests.Core;

/// <summary>Writes each lifecycle call into a shared journal as "name:Call".</summary>
sealed class LifecycleProbe : Component
{
    /// <summary>
    /// Can be replaced with another probe's list, which puts the calls of several objects in one
    /// order.
    /// </summary>
    public List<string> journal = new();
    public Action? onUpdate;
    public Action? onEnable;

    void Note(string _call) => journal.Add(Name + ":" + _call);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() { Note("OnEnable"); onEnable?.Invoke(); }
    protected override void Start() => Note("Start");
    /// <summary>
    /// Notes the call before running the hook, so whatever the hook sets off is journalled after
    /// it.
    /// </summary>
    public override void Update() { Note("Update"); onUpdate?.Invoke(); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
