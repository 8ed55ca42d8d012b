namespace Twofold.Desktop.Tests;

/// <summary>
/// The tests that open raylib in this process: one at a time, since raylib is one library per process (its
/// window, its GL context, its audio device) and they all share the display the tests run on. Nothing else uses
/// that display (a game's window in a child process gets an X server of its own), so the collection runs beside
/// the others.
/// </summary>
[CollectionDefinition(name)]
public sealed class WindowCollection
{
    public const string name = "window";
}

/// <summary>
/// The soaks that each keep many game processes busy at once: one at a time, so that together they do not ask
/// for more cores than the machine has.
/// </summary>
[CollectionDefinition(name)]
public sealed class SoakCollection
{
    public const string name = "soak";
}
