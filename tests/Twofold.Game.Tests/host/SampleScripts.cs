namespace Twofold.Game.Tests;

/// <summary>Script lines that several tests play: the same game everywhere, so one seed's outcome is known.</summary>
static class SampleScripts
{
    /// <summary>Five shots from the first waiting cube, two of them merging with seed 7.</summary>
    public const string fiveShots = """
        40 press 540 300
        42 release 540 300
        110 press 540 300
        112 release 540 300
        180 press 540 300
        182 move 500 300
        184 release 500 300
        250 press 540 300
        252 release 540 300
        320 press 540 300
        322 move 600 300
        324 release 600 300

        """;

    /// <summary>A focus loss and its return, then one more shot.</summary>
    public const string focusLossAndShot = """
        390 focus lost
        392 focus gained
        400 press 540 300
        402 release 540 300

        """;
}
