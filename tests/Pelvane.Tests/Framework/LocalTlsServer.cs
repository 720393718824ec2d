using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Pelvane.Engine;

namespace Pelvane.Tests.Framework;

/// <summary>
/// A tiny HTTPS file server on a loopback port with a certificate made for the test. Each answer is
/// written raw, so a test can send a wrong status, cut a body short or stall.
/// </summary>
internal sealed class LocalTlsServer : IDisposable
{
    /// <summary>Writes the whole answer (status line, headers, body) to the stream.</summary>
    public delegate Task Responder(Stream stream, CancellationToken stop);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, Responder> routes = new();
    private readonly ConcurrentQueue<string> requested = new();
    private readonly X509Certificate2 serverCertificate;
    private int connections;

    public X509Certificate2 Certificate { get; }
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Root => "https://127.0.0.1:" + Port + "/";
    /// <summary>Request targets (path and query), in the order they arrived.</summary>
    public string[] Requested => requested.ToArray();
    /// <summary>TCP connections accepted, whether or not they spoke TLS.</summary>
    public int Connections => Volatile.Read(ref connections);

    public LocalTlsServer()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddHours(1));
        // through PKCS#12 so the private key is usable by the TLS stack on every platform
        serverCertificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
        Certificate = X509CertificateLoader.LoadCertificate(made.RawData);
        listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>Answers every request whose path (without query) ends with the suffix.</summary>
    public void Route(string pathSuffix, Responder responder) => routes[pathSuffix] = responder;

    /// <summary>The game's HTTP client, trusting exactly this server's certificate.</summary>
    public SystemHttpClient Client(double timeoutSeconds = 5) => new(TimeSpan.FromSeconds(timeoutSeconds), Certificate);

    // ---- answers ----

    public static Responder Answer(int status, string body) => Raw(Head(status, Encoding.UTF8.GetByteCount(body)) + body);

    public static Responder Raw(string text) => async (s, stop) => await s.WriteAsync(Encoding.UTF8.GetBytes(text), stop);

    /// <summary>The head promises more than the body holds, then the connection closes.</summary>
    public static Responder Truncated(string body) => Raw(Head(200, Encoding.UTF8.GetByteCount(body) * 2) + body);

    /// <summary>A large body, with a length header or streamed without one until the connection closes.</summary>
    public static Responder Big(int bytes, bool withLength) => async (s, stop) =>
    {
        var head = withLength ? Head(200, bytes) : "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        for (int sent = 0; sent < bytes; sent += chunk.Length)
            await s.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, bytes - sent)), stop);
    };

    /// <summary>Says nothing (or only the head) until the server stops.</summary>
    public static Responder Stall(bool afterHead) => async (s, stop) =>
    {
        if (afterHead) await s.WriteAsync(Encoding.ASCII.GetBytes(Head(200, 1000) + "<?xml"), stop);
        await s.FlushAsync(stop);
        await Task.Delay(Timeout.Infinite, stop);
    };

    private static string Head(int status, long length) =>
        "HTTP/1.1 " + status + " X\r\nContent-Type: text/xml\r\nContent-Length: " + length + "\r\nConnection: close\r\n\r\n";

    // ---- serving ----

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient tcp;
            try { tcp = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref connections);
            _ = Serve(tcp);
        }
    }

    private async Task Serve(TcpClient tcp)
    {
        using (tcp)
        {
            try
            {
                using var tls = new SslStream(tcp.GetStream());
                await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = serverCertificate }, stop.Token);
                string target = await ReadRequestTarget(tls);
                if (target.Length == 0) return; // the client hung up after the handshake
                requested.Enqueue(target);
                string path = target.Split('?')[0];
                Responder? responder = null;
                foreach (var (suffix, r) in routes)
                    if (path.EndsWith(suffix, StringComparison.Ordinal)) responder = r;
                await (responder ?? Answer(404, "not found"))(tls, stop.Token);
                await tls.FlushAsync(stop.Token);
            }
            catch (Exception)
            {
                // the client gave up or the test ended: nothing to report
            }
        }
    }

    private static async Task<string> ReadRequestTarget(Stream s)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16384)
        {
            if (await s.ReadAsync(one) == 0) break;
            head.Append((char)one[0]);
        }
        var line = head.ToString().Split("\r\n")[0].Split(' ');
        return line.Length >= 2 ? line[1] : "";
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        serverCertificate.Dispose();
        Certificate.Dispose();
    }
}
