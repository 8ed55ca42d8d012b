using Twofold.Runtime;

namespace Twofold.Game.Services.Online;

/// <summary>
/// The worker side of the online board: the device's identity and its bearer token, shared by the calls
/// running off the game thread. Calls that need a sign-in at once share one; a call refused for its token
/// signs in again once.
/// </summary>
sealed class OnlineSession
{
    readonly OnlineApi _api;
    readonly string? _dataDir;
    readonly Log _log;
    readonly Lock _lock = new();
    DeviceIdentity? _identity;
    SignIn? _current;
    Task<ApiResult<SignIn>>? _signingIn;

    public OnlineSession(OnlineApi _api, string? _dataDir, Log _log)
    {
        this._api = _api;
        this._dataDir = _dataDir;
        this._log = _log;
    }

    public OnlineApi Api => _api;

    /// <summary>The last sign-in that worked, while its token is good.</summary>
    public SignIn? Current
    {
        get { lock (_lock) return _current; }
    }

    /// <summary>The sign-in to use: the current one while it is good and was not <paramref name="_refused"/>, else a new one.</summary>
    public Task<ApiResult<SignIn>> SignInAsync(SignIn? _refused, CancellationToken _cancel)
    {
        lock (_lock)
        {
            if (_current != null && !ReferenceEquals(_current, _refused) && _current.ExpiresAt > DateTimeOffset.UtcNow.AddMinutes(1))
                return Task.FromResult(ApiResult.Ok(_current, 200));
            // Never synchronous, so the task is stored here before it can clear itself.
            return _signingIn ??= Task.Run(() => SignInNowAsync(_cancel), CancellationToken.None);
        }
    }

    async Task<ApiResult<SignIn>> SignInNowAsync(CancellationToken _cancel)
    {
        try
        {
            _identity ??= DeviceIdentity.LoadOrCreate(_dataDir, _log);
            if (_identity == null) return ApiResult.Fail<SignIn>(ApiResult.unreachable, "this install has no identity to sign in with");
            var result = await _api.SignInAsync(_identity.InstallId, _identity.Secret, _cancel).ConfigureAwait(false);
            lock (_lock) _current = result.Ok ? result.Value : null;
            return result;
        }
        finally
        {
            lock (_lock) _signingIn = null;
        }
    }

    /// <summary>A call that needs the player signed in: signs in first when needed, and once more when the token is refused.</summary>
    public async Task<ApiResult<T>> WithTokenAsync<T>(Func<string, Task<ApiResult<T>>> _call, CancellationToken _cancel) where T : class
    {
        SignIn? refused = null;
        for (var attempt = 0; ; attempt++)
        {
            var signIn = await SignInAsync(refused, _cancel).ConfigureAwait(false);
            if (!signIn.Ok) return ApiResult.Fail<T>(signIn.Status, signIn.Error!, signIn.Detail);
            var result = await _call(signIn.Value!.Token).ConfigureAwait(false);
            if (result.Status != 401 || attempt > 0) return result;
            refused = signIn.Value;
        }
    }
}
