using System.Security.Cryptography;
using System.Text;

namespace Twofold.Server.Api;

/// <summary>Device secrets kept as salted slow hashes, tokens kept as plain hashes: the database never holds either.</summary>
public static class Credentials
{
    const int _iterations = 100_000;
    const int _saltBytes = 16;
    const int _hashBytes = 32;

    public static string HashSecret(string _secret)
    {
        var salt = RandomNumberGenerator.GetBytes(_saltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(_secret), salt, _iterations, HashAlgorithmName.SHA256, _hashBytes);
        return $"pbkdf2-sha256${_iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    public static bool SecretMatches(string _secret, string _stored)
    {
        var parts = _stored.Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256" || !int.TryParse(parts[1], out var n) || n < 1) return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(_secret), salt, n, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>A new bearer token: 256 random bits, base64url.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>Tokens carry 256 random bits, so one fast hash is enough to keep them out of the database.</summary>
    public static string HashToken(string _token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(_token)));

    /// <summary>Compares two secrets in time that does not depend on where they differ.</summary>
    public static bool SameSecret(string _a, string _b) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(_a)), SHA256.HashData(Encoding.UTF8.GetBytes(_b)));

    static string Base64Url(byte[] _bytes) => Convert.ToBase64String(_bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static bool IsInstallId(string? _s) => _s is { Length: >= 8 and <= 64 } && _s.All(_c => char.IsAsciiLetterOrDigit(_c) || _c == '-');

    public static bool IsSecret(string? _s) => _s is { Length: >= 32 and <= 128 } && _s.All(_c => char.IsAsciiLetterOrDigit(_c) || _c is '-' or '_');
}
