using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Pelvane.Engine;

/// <summary>
/// The desktop's client: a shared HttpClient, the platform's certificate checks, a few redirects at most,
/// and one time-out for the whole transfer (headers and body), so a server that stalls mid-body cannot
/// keep a request open.
/// </summary>
public sealed class SystemHttpClient : IHttpClient, IDisposable
{
    private readonly HttpClient http;
    private readonly TimeSpan timeout;

    public SystemHttpClient() : this(Web.Timeout, null) { }

    /// <summary>
    /// For tests against a local server: a shorter time-out, and one pinned certificate trusted in place of
    /// the platform's chain check (exactly that certificate; the host name must still match it).
    /// The game itself always uses the parameterless form.
    /// </summary>
    public SystemHttpClient(TimeSpan timeout, X509Certificate2? trustedCertificate)
    {
        this.timeout = timeout;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            ConnectTimeout = timeout,
        };
        if (trustedCertificate != null)
        {
            var pinned = trustedCertificate.RawData;
            handler.SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, cert, _, errors) =>
                    cert != null && (errors & ~SslPolicyErrors.RemoteCertificateChainErrors) == SslPolicyErrors.None
                    && cert.GetRawCertData().AsSpan().SequenceEqual(pinned),
            };
        }
        // the per-request token below is the one time-out; this one only backs it up
        http = new HttpClient(handler) { Timeout = timeout + TimeSpan.FromSeconds(1), MaxResponseContentBufferSize = Web.MaxBytes };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("Pelvane/1.0");
    }

    // on the pool from the first instruction: the first request's set-up (connection pools, TLS) costs
    // tens of milliseconds that must not land on the frame that asked
    public void Send(HttpRequest request) => _ = Task.Run(() => Fetch(request));

    private async Task Fetch(HttpRequest request)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(request.Cancellation);
        limit.CancelAfter(timeout);
        var token = limit.Token;
        int cap = request.MaxBytes;
        try
        {
            using var response = await http.GetAsync(request.Url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long len && len > cap)
            {
                request.DeliverError("response too large", status);
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var buffer = new byte[Math.Min(cap + 1, 64 * 1024)];
            using var body = new MemoryStream();
            int read;
            while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                body.Write(buffer, 0, read);
                if (body.Length > cap)
                {
                    request.DeliverError("response too large", status);
                    return;
                }
            }
            request.Deliver(status, DecodeText(body.GetBuffer().AsSpan(0, (int)body.Length)));
        }
        catch (OperationCanceledException)
        {
            request.DeliverError(request.Cancellation.IsCancellationRequested ? "aborted" : "timed out");
        }
        catch (ObjectDisposedException)
        {
            request.DeliverError("aborted");
        }
        catch (Exception e)
        {
            // whatever went wrong, the request must end: a caller waits for it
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
