namespace Twofold.Runtime.UI;

/// <summary>A procedural picture: a named icon or a rounded panel, tinted by its colour.</summary>
public sealed class Image : Component
{
    public string icon = "panel";
    public Color color = Color.white;
    public float cornerRadius = 24f;

    /// <summary>Catches the pointer, so buttons under it cannot be pressed (a popup's backdrop relies on this).</summary>
    public bool raycastTarget = true;
}
