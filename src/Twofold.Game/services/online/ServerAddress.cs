namespace Twofold.Game;

/// <summary>The address of a leaderboard service, as the command line or the settings give it.</summary>
public static class ServerAddress
{
    /// <summary>What turns the online board off on the command line, whatever the settings say.</summary>
    public const string off = "off";

    /// <summary>An absolute http or https address without user info, query or fragment; its path ends with a slash.</summary>
    public static bool TryParse(string _text, out Uri? _address, out string? _error)
    {
        _address = null;
        _error = null;
        if (!Uri.TryCreate(_text.Trim(), UriKind.Absolute, out var uri) || uri.IsFile || uri.IsUnc)
        {
            _error = "is not a web address";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            _error = "must start with http:// or https://";
            return false;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            _error = "must be a plain address, without a user name, query or fragment";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            _error = "has no host";
            return false;
        }
        var path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        _address = new UriBuilder(uri.Scheme, uri.Host, uri.Port, path).Uri;
        return true;
    }
}
