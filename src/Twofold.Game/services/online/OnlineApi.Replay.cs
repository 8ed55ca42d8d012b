using System.IO.Compression;
using System.Net.Http.Headers;

namespace Twofold.Game.Services.Online;

public sealed partial class OnlineApi
{
    /// <summary>A posted replay is at most this much packed; a download past it is not one the service took.</summary>
    public const int maxPackedReplayBytes = 4 * 1024 * 1024;

    /// <summary>The replay of a verified submission, unpacked: the JSON file as the game recorded it.</summary>
    public async Task<ApiResult<byte[]>> ReplayAsync(string _submissionId, CancellationToken _cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_cancel);
        limit.CancelAfter(postTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(BaseAddress, "v1/submissions/" + Uri.EscapeDataString(_submissionId) + "/replay"));
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/gzip"));
            // Read as a stream: a replay may be larger than the answers the client buffers.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var packed = await ReadBounded(body, maxPackedReplayBytes, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return ApiResult.Fail<byte[]>(status, packed == null ? "the server answered " + status : Problem(packed, status));
            if (packed == null) return ApiResult.Fail<byte[]>(status, "the replay is larger than any the service takes");
            var json = Unpack(packed);
            return json == null
                ? ApiResult.Fail<byte[]>(status, "the replay the server sent is damaged or too large")
                : ApiResult.Ok(json, status);
        }
        catch (OperationCanceledException) when (!_cancel.IsCancellationRequested)
        {
            return ApiResult.Fail<byte[]>(ApiResult.unreachable, "the server did not answer in time");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return ApiResult.Fail<byte[]>(ApiResult.unreachable, "the server cannot be reached", e.Message);
        }
    }

    /// <summary>The whole stream, or null when it holds more than the limit.</summary>
    static async Task<byte[]?> ReadBounded(Stream _stream, int _max, CancellationToken _cancel)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            var n = await _stream.ReadAsync(buffer, _cancel).ConfigureAwait(false);
            if (n == 0) return ms.ToArray();
            if (ms.Length + n > _max) return null;
            ms.Write(buffer, 0, n);
        }
    }

    /// <summary>Gunzipped up to the size the service plays back; null for bytes that are not gzip or unpack past it.</summary>
    internal static byte[]? Unpack(byte[] _packed)
    {
        try
        {
            using var gz = new GZipStream(new MemoryStream(_packed), CompressionMode.Decompress);
            using var ms = new MemoryStream();
            var buffer = new byte[81920];
            while (true)
            {
                var n = gz.Read(buffer, 0, buffer.Length);
                if (n == 0) return ms.ToArray();
                if (ms.Length + n > OnlineGameServices.maxReplayBytes) return null;
                ms.Write(buffer, 0, n);
            }
        }
        catch (InvalidDataException) { return null; }
    }
}
