namespace Twofold.Game.Common;

/// <summary>The names the scene code and the components meet by: object pools, tags, mixer volumes.</summary>
public static class GameNames
{
    /// <summary>Numbered cubes, bombs and magic cubes.</summary>
    public const string cubePool = "CubePool";
    /// <summary>Effects and floating score labels.</summary>
    public const string fxPool = "FxPool";

    public const string playerTag = "Player";
    public const string groundTag = "ground";

    /// <summary>The log file under the data dir's logs folder.</summary>
    public const string logFileName = "twofold.log";

    /// <summary>Exposed mixer volumes, in decibels.</summary>
    public const string fxVolume = "FxVol";
    public const string musicVolume = "MusicVol";
}
