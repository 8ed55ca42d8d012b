/*
 * Builds the scene that the UI tests share as their starting point: a 1080 by 1920 screen with one
 * canvas. Node and NewButton add objects under that canvas or a given parent. Disposing this
 * object disposes the scene.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.UI;

/// <summary>A scene with a canvas and a short way to hang rectangles on it.</summary>
internal sealed class UiTestScene : IDisposable
{
    /// <summary>
    /// The tests' expected numbers, such as the centre (540, 960), rest on this size.
    /// </summary>
    public readonly Scene scene = new(new SceneServices { canvasSize = new Vector2(1080, 1920) });
    public readonly Canvas canvas;

    public UiTestScene()
    {
        canvas = NewCanvas("Canvas");
    }

    public Canvas NewCanvas(string _name, int _sortOrder = 0)
    {
        var c = scene.CreateObject(_name).AddComponent<Canvas>();
        c.sortOrder = _sortOrder;
        return c;
    }

    public UIRect Node(string _name, Transform? _parent = null, Vector2? _size = null, Vector2? _anchor = null,
        Vector2? _pivot = null, Vector2? _offset = null, float _scale = 1f)
    {
        var go = scene.CreateObject(_name, _parent ?? canvas.Transform);
        var r = go.AddComponent<UIRect>();
        // Left-out values give a 100-unit square centred on its parent.
        r.size = _size ?? new Vector2(100, 100);
        r.anchor = _anchor ?? new Vector2(0.5f, 0.5f);
        r.pivot = _pivot ?? new Vector2(0.5f, 0.5f);
        var o = _offset ?? Vector2.Zero;
        go.Transform.LocalPosition = new Vector3(o.X, o.Y, 0f);
        // Z stays at 1, so a _scale of 0 flattens only x and y.
        go.Transform.LocalScale = new Vector3(_scale, _scale, 1f);
        return r;
    }

    public Button NewButton(string _name, Transform? _parent = null, Vector2? _size = null, Vector2? _offset = null, float _scale = 1f)
    {
        // Anchor and pivot stay centred, so _offset is the distance between the parent's centre
        // and the button's.
        var r = Node(_name, _parent, _size, null, null, _offset, _scale);
        return r.GameObject.AddComponent<Button>();
    }

    public void Dispose() => scene.Dispose();
}
