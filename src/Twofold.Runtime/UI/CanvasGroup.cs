namespace Twofold.Runtime.UI;

/// <summary>Opacity and input settings for a node and everything under it.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies with the groups above it; see <see cref="UILayout.GetEffectiveAlpha"/>.</summary>
    public float alpha = 1f;
    /// <summary>When false, buttons below still catch the pointer but do nothing.</summary>
    public bool interactable = true;
    /// <summary>When false, the pointer passes through the whole subtree.</summary>
    public bool blocksRaycasts = true;
}
