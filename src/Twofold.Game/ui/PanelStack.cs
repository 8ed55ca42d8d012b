using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>
/// Stacks a panel's rows from its top down and fits the panel's height to them. A screen that hides a
/// row for one opening leaves it out, so what is shown stays together with no hole where the row was.
/// </summary>
public sealed class PanelStack : Component
{
    /// <summary>Rows from the top, each anchored to the top of the panel.</summary>
    public Transform?[] rows = Array.Empty<Transform?>();
    /// <summary>Space above each row; a missing entry is no space.</summary>
    public float[] gaps = Array.Empty<float>();
    public float padTop = 60f;
    public float padBottom = 70f;

    /// <summary>Places every row but the ones left out, and sizes the panel to hold them.</summary>
    public void Arrange(params Transform?[] _leftOut)
    {
        var y = padTop;
        var first = true;
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row == null || Array.IndexOf(_leftOut, row) >= 0) continue;
            var rect = row.GameObject.GetComponent<UIRect>();
            var h = rect?.size.Y ?? 0f;
            if (rect != null) rect.anchor = new Vector2(rect.anchor.X, 1f);
            if (!first) y += i < gaps.Length ? gaps[i] : 0f;
            first = false;
            var p = row.LocalPosition;
            row.LocalPosition = new Vector3(p.X, -(y + h * 0.5f), p.Z);
            y += h;
        }
        var own = GameObject.GetComponent<UIRect>();
        if (own != null) own.size = new Vector2(own.size.X, y + padBottom);
    }
}
