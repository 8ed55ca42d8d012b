using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>The small cube in the HUD with the value that would come after the waiting cube.</summary>
public sealed class NextCubePreview : GameComponent
{
    public Image? face;
    public Label? valueText;
    long _shown;

    /// <summary>The value on show now; 0 before the first look.</summary>
    public long ShownValue => _shown;

    public override void Update()
    {
        var spawner = Game.CubeSpawner;
        var gm = Game.gameManager;
        if (spawner == null || gm == null) return;
        var value = gm.PeekNextCube();
        if (value == _shown) return;
        _shown = value;
        // The text and colour change only with the value, so a steady preview costs nothing a frame.
        if (valueText != null) valueText.Text = GameConstant.FormatLong(value);
        if (face != null && spawner.cubeColors.Length > 0)
            face.color = spawner.cubeColors[CubeSpawner.ColorIndex(value, spawner.cubeColors.Length)];
    }
}
