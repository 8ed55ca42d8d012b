using Twofold.Runtime;

namespace Twofold.Game.Host;

/// <summary>What the window system said since the last frame.</summary>
public readonly record struct WindowEvents(bool CloseRequested, bool Focused, bool Minimised);

/// <summary>
/// The machine under a <see cref="GameHost"/>: a window or none, the mouse and keys, the sound device,
/// the picture. The loop, the clock, the script and the end of a run are the host's, the same for every back end.
/// </summary>
public interface IHostBackend
{
    /// <summary>Without a window nobody watches: the host runs fixed frames and stops by itself.</summary>
    bool HasWindow { get; }

    /// <summary>
    /// Opens what needs no scene (the window) while the game's scene is being built on another thread;
    /// false with one line written to the errors. <see cref="Open"/> does the rest.
    /// </summary>
    bool OpenEarly(string? _dataDir, TextWriter _errors) => true;

    /// <summary>Opens the window and the sound device for the scene; false with one line written to the errors.</summary>
    bool Open(Scene _scene, TextWriter _errors);

    WindowEvents PollWindowEvents();

    /// <summary>The back key went down since the last frame, read without feeding the scene (to stop a replay being watched).</summary>
    bool BackPressed() => false;

    /// <summary>Another scene takes over the open window and sound device (a replay watched, then the game again).</summary>
    void SwitchScene(Scene _scene) { }

    /// <summary>The player's mouse and keys into the scene's input; not called while a script is the input.</summary>
    void FeedInput(Scene _scene);

    /// <summary>After each step: the sound device plays what the step asked for.</summary>
    void AfterStep(Scene _scene);

    /// <summary>Draws the scene into the frame being built.</summary>
    void Draw(Scene _scene);

    /// <summary>The frame drawn last, to a PNG; false with the reason written.</summary>
    bool Screenshot(string _path, TextWriter _errors);

    /// <summary>Shows the frame drawn; a window waits for its frame rate here.</summary>
    void Present();

    /// <summary>Lets the window and the sound device go.</summary>
    void Close();
}
