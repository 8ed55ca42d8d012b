/*
 * Turns untrusted request data into either a value or a ready error answer, never both. ReadJson
 * collects the body under a byte cap and then deserializes it; Replay takes a base64 string from
 * such a body and checks that it unpacks within a cap. Callers should test the error before using
 * the value.
 */
using System.IO.Compression;
using System.Text.Json;

namespace Twofold.Server.Api;

/// <summary>Request bodies read with a size cap, so that a bad one gets a clear answer rather than an exception.</summary>
public static class Body
{
    public const int smallCap = 16 * 1024;
    public const int scoreCap = 4 * 1024 * 1024;
    public const int replayCap = 16 * 1024 * 1024;

    static readonly JsonSerializerOptions _json = new(JsonSerializerDefaults.Web);

    public static async Task<(T? value, IResult? error)> ReadJson<T>(HttpRequest _request, int _cap) where T : class
    {
        // A quick refusal when the length is declared. Without a Content-Length this compares null
        // and is false, so the loop below must count for itself.
        if (_request.ContentLength > _cap) return (null, Problems.TooLarge($"the body is over {_cap} bytes"));
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = await _request.Body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
            {
                // Tested before writing, so the buffer never holds more than the cap. A body of
                // exactly the cap passes.
                if (buffer.Length + n > _cap) return (null, Problems.TooLarge($"the body is over {_cap} bytes"));
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Problems.TooLarge($"the body is over {_cap} bytes"));
        }
        if (buffer.Length == 0) return (null, Problems.BadRequest("the body is empty; it should be a JSON object"));
        try
        {
            // GetBuffer avoids a copy but returns the whole backing array, which can be longer
            // than the data; without the slice the parser would meet trailing zero bytes. The JSON
            // literal null deserializes to null and is refused below.
            var value = JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), _json);
            return value == null ? (null, Problems.BadRequest("the body should be a JSON object")) : (value, null);
        }
        catch (JsonException e)
        {
            // A path such as "$.score" names the place of the error. The bare root "$" has length
            // 1 and says nothing, so the parser's message is used instead.
            return (null, Problems.BadRequest("the body is not the JSON this route takes: " + (e.Path is { Length: > 1 } p ? $"at {p}" : e.Message)));
        }
    }

    /// <summary>The replay as posted (base64 of gzip): the gzip bytes to keep, or why they are refused.</summary>
    public static (byte[]? gzip, IResult? error) Replay(string? _base64)
    {
        if (string.IsNullOrEmpty(_base64)) return (null, Problems.BadRequest("replay is required: base64 of the gzipped replay file"));
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(_base64);
        }
        catch (FormatException)
        {
            return (null, Problems.BadRequest("replay is not base64"));
        }
        try
        {
            // Unpacks only to validate and count: each chunk overwrites the last, so a small
            // upload that expands enormously is stopped at the cap without being held in memory.
            // The compressed bytes are what is returned.
            using var gz = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            var chunk = new byte[64 * 1024];
            long total = 0;
            int n;
            while ((n = gz.Read(chunk)) > 0)
            {
                total += n;
                if (total > replayCap) return (null, Problems.TooLarge($"the replay unpacks to over {replayCap} bytes"));
            }
            if (total == 0) return (null, Problems.BadRequest("replay is empty"));
        }
        catch (InvalidDataException)
        {
            return (null, Problems.BadRequest("replay is not gzip data"));
        }
        return (bytes, null);
    }
}
