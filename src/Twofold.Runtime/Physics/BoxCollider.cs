namespace Twofold.Runtime;

/// <summary>
/// With a <see cref="Rigidbody"/> on the object this box is the body's shape; without one it is a fixed
/// part of the board. The body exists while the collider is enabled on an active object and is parked
/// (kept for reuse) while the object is inactive.
/// </summary>
public sealed partial class BoxCollider
{
    internal BodyLink? link;

    protected override void OnEnable() => scene.physics.Activate(this);
    protected override void OnDisable() => scene.physics.Park(this);
    protected override void OnDestroy() => scene.physics.Release(this);

    private protected override void OnShapeSettingsChanged() => link?.collider.scene.physics.Rebuild(this);
    private protected override void OnMaterialChanged() => link?.collider.scene.physics.ApplyMaterial(this);
}
