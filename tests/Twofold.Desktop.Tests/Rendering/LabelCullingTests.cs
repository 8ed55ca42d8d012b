using System.Numerics;
using Twofold.Desktop.Rendering;
using Twofold.Game;

namespace Twofold.Desktop.Tests.Rendering;

public sealed class LabelCullingTests
{
    /// <summary>Faces of a cube (size 1.1) resting on the board, seen from the game's camera.</summary>
    [Theory]
    // A cube in the middle of the board: its near face and top face are seen, the far face and both sides are not.
    [InlineData(0f, 4f, 0f, 0f, -1f, true)]
    [InlineData(0f, 4f, 0f, 1f, 0f, true)]
    [InlineData(0f, 4f, 0f, 0f, 1f, false)]
    [InlineData(0f, 4f, 1f, 0f, 0f, false)]
    [InlineData(0f, 4f, -1f, 0f, 0f, false)]
    [InlineData(0f, 4f, 0f, -1f, 0f, false)]
    // Beside a wall, the side that faces the middle of the board shows, the one against the wall does not.
    [InlineData(2.4f, 4f, -1f, 0f, 0f, true)]
    [InlineData(2.4f, 4f, 1f, 0f, 0f, false)]
    [InlineData(-2.4f, 4f, 1f, 0f, 0f, true)]
    // Far up the board the near face is nearly edge-on from the high camera, but still turned to it.
    [InlineData(0f, 9.5f, 0f, 0f, -1f, true)]
    public void OnlyLabelsTurnedAwayFromTheCamera_AreLeftOut(float _x, float _z, float _nx, float _ny, float _nz, bool _drawn)
    {
        const float half = BoardLayout.cubeScale * 0.5f;
        var centre = new Vector3(_x, half, _z);
        var normal = new Vector3(_nx, _ny, _nz);
        Assert.Equal(_drawn, LabelRenderer.FacesViewer(normal, centre + normal * half, BoardLayout.cameraPosition));
    }
}
