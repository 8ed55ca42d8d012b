/*
 * Lets the frame loop run with nothing attached: opening succeeds, and input, sound and drawing do
 * nothing.
 */
using Twofold.Runtime;

namespace Twofold.Game.Host;

/// <summary>No window, no sound, no picture: tests, the bench and scripts.</summary>
public sealed class HeadlessBackend : IHostBackend
{
    public bool HasWindow => false;
    public bool Open(Scene _scene, TextWriter _errors) => true;
    /// <summary>
    /// The same value at each poll, so the loop sees no change of window state.
    /// </summary>
    public WindowEvents PollWindowEvents() => new(false, true, false);
    public void FeedInput(Scene _scene) { }
    public void AfterStep(Scene _scene) { }
    public void Draw(Scene _scene) { }

    public bool Screenshot(string _path, TextWriter _errors)
    {
        // The false makes the run end with the failure exit code.
        _errors.WriteLine("twofold: a screenshot needs a window; none was written");
        return false;
    }

    public void Present() { }
    public void Close() { }
}
