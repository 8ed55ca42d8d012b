namespace Twofold.Game.Input;

/// <summary>The launch touch as the controller holds it, seen as the touch it is.</summary>
public static class InputSlots
{
    extension(GameManager _gm)
    {
        public DetectTouch? DetectTouchScript
        {
            get => _gm.launchTouch as DetectTouch;
            set => _gm.launchTouch = value;
        }
    }
}
