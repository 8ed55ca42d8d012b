namespace Twofold.Game.Tests;

static class PlayWatch
{
    /// <summary>Runs up to that many frames of play; the frames it ran before the game ended, or -1 when it played on throughout.</summary>
    public static int FramesUntilLost(TestGame _g, int _frames)
    {
        for (var f = 0; f < _frames; f++)
        {
            if (!_g.Gm.isPlaying) return f;
            _g.Frames(1);
        }
        return _g.Gm.isPlaying ? -1 : _frames;
    }
}
