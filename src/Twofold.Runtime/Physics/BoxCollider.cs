namespace Twofold.Runtime;

/// <summary>
/// With a <see cref="Rigidbody"/> on the object this box is the body's shape; without one it is a fixed
/// part of the board. The body exists while the collider is enabled on an active object and is parked
/// (kept for reuse) while the object is inactive.
/// </summary>
public sealed partial class BoxCollider
{
    internal BodyLink? link;

    protected override void OnEnable() => Scene.Physics.Activate(this);
    protected override void OnDisable() => Scene.Physics.Park(this);
    protected override void OnDestroy() => Scene.Physics.Release(this);

    private protected override void OnShapeSettingsChanged() => link?.collider.Scene.Physics.Rebuild(this);
    private protected override void OnMaterialChanged() => link?.collider.Scene.Physics.ApplyMaterial(this);
}
