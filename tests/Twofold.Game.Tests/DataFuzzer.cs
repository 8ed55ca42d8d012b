/*
 * Generates sound and damaged input for the game's data: level and leaderboard JSON as bytes, and
 * saved boards, scores and counts as stored values. The Good methods build valid JSON, which Level
 * and Leaderboard pass on as it is or send through Damage; Board, ScoreText and Count mix odd
 * values in directly, and Store writes them under the game's keys. Everything draws from one
 * seeded Random, so the same seed with the same calls in the same order repeats the data, and one
 * added draw changes all that follows.
 */
using System.Globalization;
using System.Text;

namespace Twofold.Game.Tests;

/// <summary>
/// Damaged data of the kinds a hand edit, a bad disk or a stray tool leaves behind: files that are almost
/// right (one wrong type, a number out of range, cut short) and files that are nothing like ours.
/// </summary>
public sealed class DataFuzzer
{
    readonly Random _rng;

    public DataFuzzer(int _seed) { _rng = new Random(_seed); }

    /// <summary>
    /// Raw JSON tokens, put in unquoted, so they can change a value's type as well as its size.
    /// 1e39 is beyond float, and 18446744073709551616 is 2^64, one more than ulong holds.
    /// </summary>
    static readonly string[] _oddNumbers =
    {
        "\"1\"", "null", "true", "{}", "[]", "1e39", "-1e39", "1e30", "-1e30", "3", "-8", "0", "0.5", "2.5",
        "4611686018427387904", "9223372036854775807", "-9223372036854775808", "18446744073709551616", "1e-45", "-0",
    };

    static readonly string[] _oddTexts =
    {
        "", "x7", "-", "--5", "4611686018427387904", "9223372036854775807", "-9223372036854775808",
        "9223372036854775808", "99999999999999999999", "3", "-8", "0", "2", " 16 ", "1e3", "NaN", "∞",
    };

    /// <summary>
    /// Some of these break more than a number: "0,5" brings in a comma, the sign that separates a
    /// vector's components.
    /// </summary>
    static readonly string[] _oddComponents =
    {
        "1e39", "-1e39", "NaN", "Infinity", "1e30", "-1e30", "40.0", "-40.0", "9000.0", "-80.0", "", "a", "0,5", "3.4028235E+38",
    };

    /// <summary>
    /// The list must not be empty: Next(0) gives 0, and the index then fails.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> _from) => _from[_rng.Next(_from.Count)];
    bool Chance(double _p) => _rng.NextDouble() < _p;

    /// <summary>
    /// Rounds to at most two decimals, so the upper bound itself can come out: 2.399 becomes 2.4.
    /// The invariant culture keeps the point from turning into a comma.
    /// </summary>
    string Number(float _min, float _max) => (_min + _rng.NextSingle() * (_max - _min)).ToString("0.##", CultureInfo.InvariantCulture);

    public string GoodLevel()
    {
        var sb = new StringBuilder("{\"version\":1,\"infos\":[");
        var n = _rng.Next(0, 12);
        for (var i = 0; i < n; i++)
        {
            if (i > 0) sb.Append(',');
            // About one entry in four gets 0; the others get a power of two from 2 (2 << 0) to
            // 2048 (2 << 10).
            var value = _rng.Next(4) == 0 ? 0 : 2L << _rng.Next(11);
            sb.Append('[').Append(value.ToString(CultureInfo.InvariantCulture)).Append(',').Append(Number(-2.4f, 2.4f))
              .Append(',').Append(Number(0.55f, 2f)).Append(',').Append(Number(0.5f, 9f)).Append(']');
        }
        return sb.Append("]}").ToString();
    }

    public string GoodLeaderboard()
    {
        var sb = new StringBuilder("{\"leaderboard\":\"CgkI\",\"player\":\"p\",\"scores\":[");
        var n = _rng.Next(0, 12);
        for (var i = 0; i < n; i++)
        {
            if (i > 0) sb.Append(',');
            // The day is 1 to 9, which completes the fixed "0" before it to two digits.
            sb.Append("{\"score\":").Append(_rng.NextInt64(0, 1L << 40).ToString(CultureInfo.InvariantCulture)).Append(",\"date\":\"2026-01-0").Append(_rng.Next(1, 10)).Append("\"}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>A JSON text with a few edits: a value of the wrong type or range, a cut, a stray character, another top level.</summary>
    public byte[] Damage(string _json)
    {
        // Five of the twelve outcomes replace, cut or wrap the whole text and return here; the
        // other seven go on to the small edits below.
        switch (_rng.Next(12))
        {
            case 0: return Pick(new[] { "null", "42", "\"x\"", "[]", "[{}]", "", "true" }).Select(_c => (byte)_c).ToArray();
            // The cut may fall anywhere from 0 to the full length, so the result can be empty or,
            // now and then, undamaged.
            case 1: return Encoding.UTF8.GetBytes(_json[..(_rng.Next(_json.Length + 1))]);
            case 2:
                // Random bytes need not be valid UTF-8, which is why Damage returns bytes and not
                // a string.
                var bytes = new byte[_rng.Next(1, 300)];
                _rng.NextBytes(bytes);
                return bytes;
            case 3: return Encoding.UTF8.GetBytes("[" + _json + "]");
            case 4: return Encoding.UTF8.GetBytes(_json + _json);
        }
        var text = new StringBuilder(_json);
        var edits = _rng.Next(1, 4);
        for (var e = 0; e < edits; e++)
        {
            // Replace one number (or a whole string) with something that does not belong there.
            var s = text.ToString();
            var starts = new List<(int at, int length)>();
            for (var i = 0; i < s.Length; i++)
            {
                if (char.IsDigit(s[i]) || (s[i] == '-' && i + 1 < s.Length && char.IsDigit(s[i + 1])))
                {
                    // The run also takes in signs, points and exponents, so -2.4 is one piece, and
                    // so is the date 2026-01-05 inside its quotes.
                    var j = i + 1;
                    while (j < s.Length && (char.IsDigit(s[j]) || s[j] is '.' or 'e' or 'E' or '+' or '-')) j++;
                    starts.Add((i, j - i));
                    // The loop's own i++ then skips the character at j. That loses nothing, as a
                    // digit or minus there would have been part of the run.
                    i = j;
                }
            }
            // With no number to replace, as in a text cut to punctuation by hand, a stray
            // character is the only edit left; otherwise it is chosen 15 times in 100. It uses up
            // one of the edits.
            if (starts.Count == 0 || Chance(0.15))
            {
                var at = _rng.Next(text.Length + 1);
                text.Insert(at, Pick(new[] { "\"", ",", "}", "[", ":", "\\", "\0" }));
                continue;
            }
            var (start, length) = Pick(starts);
            // For example {"score":12} can become {"score":null} or {"score":1e39}.
            text.Remove(start, length).Insert(start, Pick(_oddNumbers));
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    public byte[] Level() => Chance(0.3) ? Encoding.UTF8.GetBytes(GoodLevel()) : Damage(GoodLevel());

    public byte[] Leaderboard() => Chance(0.3) ? Encoding.UTF8.GetBytes(GoodLeaderboard()) : Damage(GoodLeaderboard());

    string Component() => Chance(0.15) ? Pick(_oddComponents) : Number(-3.5f, 3.5f);

    string Vector(bool _position)
    {
        if (Chance(0.05)) return Pick(new[] { "", "()", "(1.0, 2.0)", "1.0, 2.0, 3.0, 4.0", "(((", "(1.0; 2.0; 3.0)" });
        // A position axis leaves its usual range one time in ten, and then Component picks an odd
        // text 15 times in 100, so about 1.5% of them are odd. In a rotation z alone can be odd.
        var x = _position ? (Chance(0.9) ? Number(-2.6f, 2.6f) : Component()) : Number(0, 359.9f);
        var y = _position ? (Chance(0.9) ? Number(0.5f, 4f) : Component()) : Number(0, 359.9f);
        var z = _position ? (Chance(0.9) ? Number(0f, 9.5f) : Component()) : (Chance(0.9) ? Number(0, 359.9f) : Component());
        return "(" + x + ", " + y + ", " + z + ")";
    }

    /// <summary>A saved board: mostly sound records, some damaged, sometimes far more cubes than fit.</summary>
    public string Board()
    {
        // One board in ten has 100 to 599 records and one in ten has none; the rest have 1 to 39.
        var n = _rng.Next(10) switch { 0 => _rng.Next(100, 600), 1 => 0, _ => _rng.Next(1, 40) };
        var sb = new StringBuilder();
        for (var i = 0; i < n; i++)
        {
            // A doubled bar makes an empty record between two others.
            if (i > 0) sb.Append(Chance(0.02) ? "||" : "|");
            if (Chance(0.03)) { sb.Append(Pick(new[] { "garbage", ":", "::", "(1.0, 0.5, 2.0)", "(1.0, 0.5, 2.0):(0.0, 0.0, 0.0)" })); continue; }
            var value = Chance(0.9) ? (2L << _rng.Next(12)).ToString(CultureInfo.InvariantCulture) : Pick(_oddTexts);
            sb.Append(Vector(true)).Append(':').Append(Vector(false)).Append(':').Append(value);
        }
        return sb.ToString();
    }

    public string ScoreText() => Chance(0.7) ? _rng.NextInt64(0, 1L << 40).ToString(CultureInfo.InvariantCulture) : Pick(_oddTexts);

    /// <summary>
    /// Four cases in six lie outside ordinary play: both ends of int, a negative, and int.MaxValue
    /// less 0 to 2, where adding a few would overflow.
    /// </summary>
    public int Count() => _rng.Next(6) switch
    {
        0 => int.MaxValue,
        1 => int.MinValue,
        2 => -_rng.Next(1, 100),
        3 => int.MaxValue - _rng.Next(3),
        _ => _rng.Next(0, 20),
    };

    /// <summary>Fills a store with what an edited prefs.json could hold for the game's keys.</summary>
    public void Store(Twofold.Runtime.KeyValueStore _store)
    {
        // The board is written on each call, the other keys only by chance, so a store with
        // missing entries comes up as well.
        _store.SetString(GameConstant.keySaveGame, Board());
        if (Chance(0.8)) _store.SetString(GameConstant.keyTargetCube, Chance(0.6) ? (2L << _rng.Next(12)).ToString(CultureInfo.InvariantCulture) : Pick(_oddTexts));
        if (Chance(0.8)) _store.SetString(GameConstant.keySaveScore, ScoreText());
        if (Chance(0.7)) _store.SetString(GameConstant.keyBestScore, ScoreText());
        if (Chance(0.3)) _store.SetString(GameConstant.keyScoreToPost, ScoreText());
        if (Chance(0.7)) _store.SetInt(GameConstant.keyPlayTime, Count());
        if (Chance(0.7)) _store.SetInt(GameConstant.keyItemBomb, Count());
        if (Chance(0.7)) _store.SetInt(GameConstant.keyItemMoney, Count());
        if (Chance(0.3)) _store.SetInt(GameConstant.keySound, Count());
        if (Chance(0.3)) _store.SetInt(GameConstant.keyMusic, Count());
        // A key of the wrong kind: what the game reads as an integer stored as a text, and the other way round.
        if (Chance(0.1)) _store.SetString(GameConstant.keyItemBomb, "5");
        // The board text was set under this key above, so the store is given both kinds of value
        // under one name.
        if (Chance(0.1)) _store.SetInt(GameConstant.keySaveGame, 7);
    }
}
