using System.Numerics;
using Raylib_cs;
using Twofold.Runtime;

namespace Twofold.Desktop;

/// <summary>The window's mouse and keys as raylib has them, with every button edge GLFW reported where that could be hooked.</summary>
internal sealed class RaylibInput : IRawInput
{
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool LeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    public (int presses, int releases) TakeLeftEdges()
    {
        if (ButtonEdges.Installed) return ButtonEdges.Take();
        return (Raylib.IsMouseButtonPressed(MouseButton.Left) ? 1 : 0, Raylib.IsMouseButtonReleased(MouseButton.Left) ? 1 : 0);
    }

    public bool KeyDown(Key _key) => Raylib.IsKeyDown((KeyboardKey)(int)_key);

    public void TakePressedKeys(ICollection<Key> _into)
    {
        // raylib queues every key that went down in the frame, including the ones already up again.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (Enum.IsDefined((Key)k)) _into.Add((Key)k);
    }
}
