using Twofold.Runtime;

namespace Twofold.Runtime.Tests.Audio;

static class TestClips
{
    /// <summary>A short mono clip; one second unless told.</summary>
    public static AudioClip Make(string _name, float _seconds = 1f, int _rate = 1000) =>
        new(_name, new short[(int)(_seconds * _rate)], _rate, 1);
}
