namespace Twofold.Game.Services.Online;

/// <summary>What makes a display name, as the leaderboard service takes it, and what to tell the player when it is refused.</summary>
public static class NameRules
{
    public const int minLength = 3;
    public const int maxLength = 20;

    public static bool IsNameCharacter(char _c) => char.IsLetterOrDigit(_c) || _c is ' ' or '-' or '_';

    /// <summary>Null when the service should take the name; else why not, in words for the player.</summary>
    public static string? Check(string _name)
    {
        var name = _name.Trim();
        if (name.Length < minLength || name.Length > maxLength) return "A name has 3 to 20 characters.";
        foreach (var c in name)
            if (!IsNameCharacter(c)) return "A name has only letters, digits, spaces, - and _.";
        return null;
    }

    public static string Explain<T>(ApiResult<T> _result) where T : class => _result.Status switch
    {
        409 => "That name is taken: try another.",
        400 => "The server refused that name: " + _result.Error,
        429 => "Too many tries: wait a moment and try again.",
        ApiResult.unreachable => "The leaderboard cannot be reached: " + _result.Error,
        _ => "The name was not changed: " + _result.Error,
    };
}
