using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Builder;

/// <summary>Small helpers for laying out canvas nodes in scene code.</summary>
public static class UiBuild
{
    /// <summary>Makes an object the root of a canvas that covers the screen, with its own click handling.</summary>
    public static Canvas CanvasRoot(GameObject _go)
    {
        var canvas = _go.AddComponent<Canvas>();
        _go.AddComponent<UIInput>();
        var rect = _go.AddComponent<UIRect>();
        rect.anchor = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.size = GameCanvas.Size;
        return canvas;
    }

    public static GameObject Node(Scene _scene, string _name, Transform? _parent, Vector2 _anchor, Vector2 _offset, Vector2 _size)
    {
        var go = _scene.CreateObject(_name, _parent);
        var rect = go.AddComponent<UIRect>();
        rect.anchor = _anchor;
        rect.size = _size;
        go.Transform.LocalPosition = new Vector3(_offset, 0);
        return go;
    }

    public static Label Text(Scene _scene, string _name, Transform? _parent, Vector2 _anchor, Vector2 _offset, Vector2 _size, string _text, float _fontSize, Color _color)
    {
        var go = Node(_scene, _name, _parent, _anchor, _offset, _size);
        var l = go.AddComponent<Label>();
        l.Text = _text;
        l.fontSize = _fontSize;
        l.color = _color;
        return l;
    }

    public static Image Picture(Scene _scene, string _name, Transform? _parent, Vector2 _anchor, Vector2 _offset, Vector2 _size, string _icon, Color _color)
    {
        var go = Node(_scene, _name, _parent, _anchor, _offset, _size);
        var i = go.AddComponent<Image>();
        i.icon = _icon;
        i.color = _color;
        return i;
    }

    public static Button ButtonNode(Scene _scene, string _name, Transform? _parent, Vector2 _anchor, Vector2 _offset, Vector2 _size, string _icon, Color _color, Action _onClick)
    {
        var img = Picture(_scene, _name, _parent, _anchor, _offset, _size, _icon, _color);
        var b = img.GameObject.AddComponent<Button>();
        b.onClick.AddListener(_onClick);
        return b;
    }

    /// <summary>
    /// About how wide a line of text is in the game's bold sans font, for laying out beside it; the
    /// renderer shrinks a text that still does not fit its box.
    /// </summary>
    public static float EstimateTextWidth(string _text, float _fontSize)
    {
        var em = 0f;
        foreach (var ch in _text)
            em += ch switch
            {
                ' ' => 0.35f,
                'i' or 'l' or 'j' or 'I' or '.' or ',' or '!' or ':' or '\'' => 0.38f,
                'f' or 't' or 'r' => 0.47f,
                'm' or 'w' or 'M' or 'W' => 1.0f,
                _ when char.IsUpper(ch) => 0.77f,
                _ when char.IsDigit(ch) => 0.7f,
                _ => 0.68f,
            };
        return em * _fontSize;
    }

    public static readonly Vector2 center = new(0.5f, 0.5f);
    public static readonly Vector2 top = new(0.5f, 1f);
    public static readonly Vector2 bottom = new(0.5f, 0f);
}
