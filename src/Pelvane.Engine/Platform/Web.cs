using System.Collections.Concurrent;

namespace Pelvane.Engine;

/// <summary>
/// Carries HTTP requests out. A client may finish them on any thread through
/// <see cref="HttpRequest.Deliver"/> or <see cref="HttpRequest.DeliverError"/>; the game sees the result
/// on the main thread, during a later frame.
/// </summary>
public interface IHttpClient
{
    void Send(HttpRequest request);
}

/// <summary>A GET of a small text file. Done once the result reached the main thread.</summary>
public sealed class HttpRequest : IAsyncOp
{
    internal readonly IHttpClient? client;
    private int delivered;

    public string Url { get; }
    /// <summary>Largest body accepted; a longer answer fails with "response too large".</summary>
    public int MaxBytes { get; }
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;
    /// <summary>The body on success; null otherwise.</summary>
    public string? Text { get; private set; }
    /// <summary>Why it failed (transport, refused address, size, timeout, an HTTP error status); null on success.</summary>
    public string? Error { get; private set; }
    /// <summary>The HTTP status, 0 when none arrived.</summary>
    public int StatusCode { get; private set; }
    public bool Succeeded => IsDone && Error == null;
    private Action<HttpRequest>? completed;

    /// <summary>Raised on the main thread when the request is done; a handler added later is called at once.</summary>
    public event Action<HttpRequest>? Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else completed += value;
        }
        remove => completed -= value;
    }
    /// <summary>Cancelled when the request is aborted; clients pass it on to their transfer.</summary>
    public CancellationToken Cancellation => cancel.Token;
    private readonly CancellationTokenSource cancel = new();

    internal HttpRequest(string url, IHttpClient? client, int maxBytes = Web.MaxBytes)
    {
        Url = url;
        this.client = client;
        MaxBytes = Math.Clamp(maxBytes, 0, Web.MaxBytes);
    }

    /// <summary>The server answered; any thread. Only the first delivery counts.</summary>
    public void Deliver(int statusCode, string text)
    {
        if (Interlocked.Exchange(ref delivered, 1) != 0) return;
        Web.Enqueue(this, statusCode, text, null);
    }

    /// <summary>The transfer failed; any thread. Only the first delivery counts.</summary>
    public void DeliverError(string error, int statusCode = 0)
    {
        if (Interlocked.Exchange(ref delivered, 1) != 0) return;
        Web.Enqueue(this, statusCode, null, string.IsNullOrEmpty(error) ? "unknown error" : error);
    }

    /// <summary>Gives up: the request completes with the error "aborted".</summary>
    public void Abort()
    {
        if (IsDone) return;
        DeliverError("aborted");
        cancel.Cancel();
    }

    internal void Finish(int status, string? text, string? error)
    {
        StatusCode = status;
        if (error == null && (status < 200 || status > 299)) error = "HTTP " + status;
        if (error == null && text != null && text.Length > MaxBytes) error = "response too large";
        Error = error;
        Text = error == null ? text ?? "" : null;
        IsDone = true;
        var handler = completed;
        completed = null;
        if (handler == null) return;
        if (World.RethrowExceptions) { handler(this); return; }
        try { handler(this); }
        catch (Exception e) { Log.Error("HttpRequest: " + e); }
    }
}

/// <summary>HTTP GET of small text files (configuration, patches) through the host's client.</summary>
public static class Web
{
    public const int MaxBytes = 1 << 20;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private static readonly ConcurrentQueue<(HttpRequest Request, int Status, string? Text, string? Error)> done = new();

    /// <summary>
    /// Starts a GET; only absolute http and https addresses are fetched, anything else fails.
    /// <paramref name="maxBytes"/> lowers the size cap for this request (never above <see cref="MaxBytes"/>).
    /// </summary>
    public static HttpRequest GetText(string url, int maxBytes = MaxBytes)
    {
        var client = App.host?.Http;
        var request = new HttpRequest(url ?? "", client, maxBytes);
        if (!IsFetchable(url))
        {
            Log.Warn("Web: refused to fetch '" + Shorten(url) + "'");
            request.DeliverError("unsupported address");
        }
        else if (client == null) request.DeliverError("no network");
        else
        {
            try { client.Send(request); }
            catch (Exception e) { request.DeliverError(e.Message); }
        }
        return request;
    }

    public static bool IsFetchable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    internal static void Enqueue(HttpRequest r, int status, string? text, string? error) => done.Enqueue((r, status, text, error));

    /// <summary>Completes the requests whose results arrived; the frame loop calls it on the main thread.</summary>
    internal static void Pump()
    {
        if (done.IsEmpty) return;
        var current = App.host?.Http;
        int n = done.Count; // results arriving while handlers run wait for the next frame
        while (n-- > 0 && done.TryDequeue(out var d))
        {
            // a result for a client of an earlier run is dropped
            if (d.Request.client != null && !ReferenceEquals(d.Request.client, current)) continue;
            d.Request.Finish(d.Status, d.Text, d.Error);
        }
    }

    private static string Shorten(string? s) => s == null ? "" : s.Length > 80 ? s[..80] : s;
}
