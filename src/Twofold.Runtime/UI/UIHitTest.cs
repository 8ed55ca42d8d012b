using System.Numerics;

namespace Twofold.Runtime.UI;

/// <summary>
/// What the pointer is over. The topmost node that catches the pointer wins, topmost meaning drawn
/// last: later siblings over earlier, children over parents, higher-sorted canvases over lower.
/// Buttons catch the pointer, as do images with <see cref="Image.raycastTarget"/> and labels that
/// ask to; a catch on a node inside a button goes to that button. So a popup's backdrop keeps the
/// buttons under it from being pressed, and a button's icon presses the button.
/// </summary>
public static class UIHitTest
{
    /// <summary>
    /// The button a press at <paramref name="_canvasPoint"/> would press: the one owning the topmost
    /// node there, if it is active, enabled and interactable (its own flag and every canvas group
    /// above it). Null over nothing, over a backdrop, or over a button that is not interactable.
    /// </summary>
    public static Button? FindButtonAt(Scene _scene, Vector2 _canvasPoint)
    {
        var hit = Raycast(_scene, _canvasPoint);
        return hit.Found && hit.Interactable ? hit.Button : null;
    }

    /// <summary>Whether a node that catches the pointer lies under <paramref name="_canvasPoint"/>.</summary>
    public static bool IsOverUI(Scene _scene, Vector2 _canvasPoint) => Raycast(_scene, _canvasPoint).Found;

    /// <summary>The first active, enabled button whose object has this name, in creation order.</summary>
    public static Button? FindButtonByName(Scene _scene, string _objectName)
    {
        var all = _scene.AllComponents;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is Button b && b.IsActiveAndEnabled && b.GameObject.Name == _objectName) return b;
        return null;
    }

    /// <summary>Its own flag and every enabled canvas group above it allow pressing.</summary>
    public static bool IsInteractable(Button _button)
    {
        if (!_button.IsActiveAndEnabled || !_button.interactable) return false;
        for (var t = _button.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && (!g.interactable || !g.blocksRaycasts)) return false;
        }
        return true;
    }

    internal readonly record struct Hit(bool Found, Button? Button, bool Interactable);

    internal static Hit Raycast(Scene _scene, Vector2 _point)
    {
        var canvases = _scene.hitCanvases;
        UILayout.CollectCanvases(_scene, canvases);
        try
        {
            for (var i = canvases.Count - 1; i >= 0; i--)
                if (HitNode(canvases[i].Transform, UIFrame.Screen(_scene), _point, null, true, 0, out var hit)) return hit;
            return default;
        }
        finally
        {
            // Holding no canvases between calls lets a finished scene go.
            canvases.Clear();
        }
    }

    static bool HitNode(Transform _t, in UIFrame _frame, Vector2 _point, Button? _owner, bool _interactable, int _depth, out Hit _hit)
    {
        _hit = default;
        var go = _t.GameObject;
        if (!go.ActiveInHierarchy) return false;
        if (_depth > 0 && _frame.IsCollapsed) return false;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            if (!group.blocksRaycasts) return false;
            if (!group.interactable) _interactable = false;
        }
        var button = go.GetComponent<Button>();
        if (button != null && button.Enabled) _owner = button;

        // Last drawn is first hit: children before the node, later siblings before earlier ones.
        for (var i = _t.ChildCount - 1; i >= 0; i--)
        {
            var child = _t.GetChild(i);
            if (HitNode(child, _frame.Child(child), _point, _owner, _interactable, _depth + 1, out _hit)) return true;
        }

        if (!CatchesPointer(go, button) || !_frame.ToRect().Contains(_point)) return false;
        _hit = new Hit(true, _owner, _owner != null && _owner.interactable && _interactable);
        return true;
    }

    static bool CatchesPointer(GameObject _go, Button? _button)
    {
        if (_button != null && _button.Enabled) return true;
        var image = _go.GetComponent<Image>();
        if (image != null && image.Enabled && image.raycastTarget) return true;
        var label = _go.GetComponent<Label>();
        return label != null && label.Enabled && label.raycastTarget;
    }
}
