using System.Net;
using System.Text;

namespace Pelvane.Engine;

/// <summary>The desktop's client: a shared HttpClient, 10 s timeout, 1 MiB cap, a few redirects at most.</summary>
public sealed class SystemHttpClient : IHttpClient, IDisposable
{
    private readonly HttpClient http;

    public SystemHttpClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            ConnectTimeout = Web.Timeout,
        };
        http = new HttpClient(handler) { Timeout = Web.Timeout, MaxResponseContentBufferSize = Web.MaxBytes };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("Pelvane/1.0");
    }

    public void Send(HttpRequest request) => _ = Fetch(request);

    private async Task Fetch(HttpRequest request)
    {
        var token = request.Cancellation;
        try
        {
            using var response = await http.GetAsync(request.Url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long len && len > Web.MaxBytes)
            {
                request.DeliverError("response too large", status);
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var buffer = new byte[Math.Min(Web.MaxBytes + 1, 64 * 1024)];
            using var body = new MemoryStream();
            int read;
            while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                body.Write(buffer, 0, read);
                if (body.Length > Web.MaxBytes)
                {
                    request.DeliverError("response too large", status);
                    return;
                }
            }
            request.Deliver(status, DecodeText(body.GetBuffer().AsSpan(0, (int)body.Length)));
        }
        catch (OperationCanceledException)
        {
            request.DeliverError(token.IsCancellationRequested ? "aborted" : "timed out");
        }
        catch (ObjectDisposedException)
        {
            request.DeliverError("aborted");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            request.DeliverError(e.Message);
        }
    }

    private static string DecodeText(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    public void Dispose() => http.Dispose();
}
