namespace Twofold.Game.Common;

/// <summary>The one place where the names of stored keys live. Storage identifiers: never change them.</summary>
public sealed class GameConstant
{
    GameConstant() { }

    public static readonly string keyBestScore = "bm1*fdfd";
    public static readonly string keyItemBomb = "vd@12&gf";
    public static readonly string keyItemMoney = "as75a%$gf";
    public static readonly string keyMusic = "music";
    public static readonly string keySound = "sound";
    public static readonly string keyPlayTime = "playTime";
    public static readonly string keySaveGame = "savegame";
    public static readonly string keySaveScore = "savescore";
    public static readonly string keyTargetCube = "targetCube";
    public static readonly string keyScoreToPost = "ScoreToPost";
    /// <summary>The first finished daily game of the last day played: "YYYY-MM-DD SCORE".</summary>
    public static readonly string keyDailyResult = "DailyResult";
    /// <summary>The day's result waiting for the online daily board: "BOARD SCORE KEY", the key made once for it.</summary>
    public static readonly string keyDailyToPost = "DailyToPost";
    /// <summary>
    /// The waiting score and the idempotency key of its post, "SCORE KEY": made once per waiting score and kept
    /// before the post leaves, so a retry after a crash is the same post to the leaderboard service.
    /// </summary>
    public static readonly string keyScoreToPostKey = "ScoreToPostKey";

    /// <summary>Reads a 64-bit value stored as decimal digits; anything else (only a damaged store holds it) reads as the default.</summary>
    public static long ParseLong(string _text, long _default = 0) => TryParseLong(_text, out var v) ? v : _default;

    /// <summary>An optional "-" and decimal digits, as the game writes its 64-bit values.</summary>
    public static bool TryParseLong(string _text, out long _value) =>
        long.TryParse(_text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _value);

    public static string FormatLong(long _value) => _value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
