using System.Globalization;
using System.IO.Compression;
using System.Text.Json;

namespace Twofold.Server;

/// <summary>
/// The boards of the game's daily game, "daily-YYYY-MM-DD": every player of that UTC day plays one game made
/// from the date, and only each player's first finished game of the day counts.
/// </summary>
public static class DailyBoards
{
    public const string prefix = "daily-";

    /// <summary>The day of a daily board's name; false for any other board.</summary>
    public static bool TryDay(string _board, out DateOnly _day)
    {
        _day = default;
        return _board.StartsWith(prefix, StringComparison.Ordinal)
            && DateOnly.TryParseExact(_board.AsSpan(prefix.Length), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _day);
    }

    /// <summary>
    /// What is wrong with a post to a daily board, or null: the day must have begun somewhere on Earth (a day
    /// ahead of UTC at most), and the replay must be of that day's game.
    /// </summary>
    public static string? Check(string _board, byte[] _gzipReplay, DateTimeOffset _now)
    {
        if (!TryDay(_board, out var day)) return "a daily board is named daily-YYYY-MM-DD";
        if (day > DateOnly.FromDateTime(_now.UtcDateTime).AddDays(1)) return "that day's daily game has not begun yet";
        var played = ReplayDay(_gzipReplay);
        if (played == null) return "the replay does not say which day's daily game it played";
        return played == day ? null : "the replay is of the daily game of " + played.Value.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ", not of this board's day";
    }

    /// <summary>The "day" of the replay's top level, read without building the whole document.</summary>
    static DateOnly? ReplayDay(byte[] _gzip)
    {
        try
        {
            using var gz = new GZipStream(new MemoryStream(_gzip), CompressionMode.Decompress);
            using var json = new MemoryStream();
            // The body was unpacked and bounded once already; the day comes near the top of the file.
            gz.CopyTo(json);
            var reader = new Utf8JsonReader(json.GetBuffer().AsSpan(0, (int)json.Length), new JsonReaderOptions { MaxDepth = 16 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isDay = reader.ValueTextEquals("day");
                if (!reader.Read()) return null;
                if (isDay)
                    return reader.TokenType == JsonTokenType.String && DateOnly.TryParseExact(reader.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
                        ? d : null;
                reader.Skip();
            }
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException) { return null; }
    }
}
