using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>A back end of no machine: each test's fake says only how its window behaves.</summary>
abstract class FakeBackend : IHostBackend
{
    public int inputsFed;
    public virtual bool HasWindow => true;
    public bool Open(Scene _scene, TextWriter _errors) => true;
    public abstract WindowEvents PollWindowEvents();
    public virtual bool BackPressed() => false;
    public virtual void FeedInput(Scene _scene) => inputsFed++;
    public void AfterStep(Scene _scene) { }
    public void Draw(Scene _scene) { }
    public virtual bool Screenshot(string _path, TextWriter _errors) => true;
    public virtual void Present() { }
    public void Close() { }
}
