using System.Security.Cryptography;
using System.Text;

namespace Twofold.Server;

/// <summary>Display names: generated ones, the rules for a chosen one, and the key that makes them unique ignoring case.</summary>
public static class DisplayNames
{
    public const int minLength = 3;
    public const int maxLength = 20;

    /// <summary>"Player" and four hex digits; past a crowded space of those, more digits.</summary>
    public static string Generate(int _attempt)
    {
        var digits = _attempt < 8 ? 4 : _attempt < 16 ? 6 : 8;
        return "Player " + Convert.ToHexString(RandomNumberGenerator.GetBytes(digits / 2));
    }

    /// <summary>Null when the name is acceptable, else what is wrong with it, in words for the player.</summary>
    public static string? Problem(string? _name)
    {
        if (_name == null) return "displayName is required";
        var name = _name.Normalize(NormalizationForm.FormC);
        if (name.Length < minLength || name.Length > maxLength) return $"a display name has {minLength} to {maxLength} characters";
        if (name[0] == ' ' || name[^1] == ' ') return "a display name does not start or end with a space";
        foreach (var c in name)
            if (!char.IsLetterOrDigit(c) && c is not (' ' or '-' or '_'))
                return "a display name has only letters, digits, spaces, '-' and '_'";
        return null;
    }

    public static string Normalize(string _name) => _name.Normalize(NormalizationForm.FormC);

    /// <summary>Two names that differ only in case are the same name.</summary>
    public static string Key(string _name) => _name.Normalize(NormalizationForm.FormC).ToUpperInvariant();
}
