using System.Numerics;

namespace Twofold.Runtime;

/// <summary>A perspective camera; the renderer draws the scene through <see cref="main"/>.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 200f;
    public Color backgroundColor = new(0.2f, 0.3f, 0.4f, 1f);
    public bool isMain = true;

    float _aspect;

    /// <summary>Width over height of the view; unless set, that of the scene's canvas.</summary>
    public float Aspect
    {
        get => _aspect > 0f ? _aspect : Scene.CanvasSize.X / Scene.CanvasSize.Y;
        set => _aspect = value;
    }

    /// <summary>View matrix in the game's left-handed world (x right, y up, z forward).</summary>
    public Matrix4x4 ViewMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        Matrix4x4.Invert(m, out var view);
        return view;
    }

    /// <summary>Point on the screen in [0, 1]², origin bottom left; z is the distance along the view axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 _world)
    {
        var v = Vector3.Transform(_world, ViewMatrix());
        var t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var depth = v.Z <= 1e-4f ? 1e-4f : v.Z;
        var x = v.X / (depth * t * Aspect);
        var y = v.Y / (depth * t);
        return new Vector3(0.5f + x * 0.5f, 0.5f + y * 0.5f, v.Z);
    }

    /// <summary>Ray from the camera through a canvas point (origin bottom left): origin and unit direction.</summary>
    public (Vector3 origin, Vector3 direction) CanvasPointToRay(Vector2 _canvas)
    {
        var t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var size = Scene.CanvasSize;
        var x = (_canvas.X / size.X * 2f - 1f) * t * Aspect;
        var y = (_canvas.Y / size.Y * 2f - 1f) * t;
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), Transform.Rotation));
        return (Transform.Position, dir);
    }

    /// <summary>The same point in canvas units (origin bottom left).</summary>
    public Vector2 WorldToCanvasPoint(Vector3 _world)
    {
        var p = WorldToViewportPoint(_world);
        return new Vector2(p.X * Scene.CanvasSize.X, p.Y * Scene.CanvasSize.Y);
    }
}
