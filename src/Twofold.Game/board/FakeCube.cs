using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>A display-only cube for the screens: labels and colour, no body, no value.</summary>
public sealed class FakeCube : Component
{
    public TextLabel3D[] textAround = Array.Empty<TextLabel3D>();
    public MeshRenderer? mesh;

    public void Init(long _point, Color _cl)
    {
        var text = Cube.LabelText(_point);
        foreach (var t in textAround) t.text = text;
        if (mesh != null) mesh.color = _cl;
    }
}
