/*
 * Checks text fetching from the caller's side. Most tests start a HeadlessHost, put address-prefix
 * rules on host.Http with Answer or Fail, call Web.GetText and advance frames with host.Step,
 * after which the request's Error, Text and StatusCode are read. The host has to be running before
 * a request is made, and a request with no matching rule waits in host.Http.Pending. The last test
 * has no host: it sends requests through SystemHttpClient to a local HttpListener and calls
 * Web.Pump itself until they finish.
 */
using System.Net;
using System.Text;

namespace Pelvane.Engine.Tests.Platform;

public class WebTests
{
    private const string Config = "https://files.example.com/bucket/appconfig_v1.plist";

    private sealed class Fetcher : Script
    {
        public HttpRequest? Request;
        public string? Result;
        public bool InFrame;

        public void Fetch(string url) => Run(Go(url));

        private IEnumerator<Wait> Go(string url)
        {
            Request = Web.GetText(url);
            // The handler can be attached after GetText because the request does not complete
            // inside that call. InFrame becomes true only if the handler runs while Time.InStep is
            // false.
            Request.Completed += _ => InFrame = Time.FrameCount >= 0 && !Time.InStep;
            yield return Wait.For(Request);
            Result = Request.Error ?? Request.Text;
        }
    }

    [Fact]
    public void AnsweredRequestCompletesDuringALaterFrameNotInsideTheCall()
    {
        using var host = HeadlessHost.Start();
        host.Http.Answer("https://files.example.com/", "<plist/>");
        var f = World.Create<Fetcher>("f");
        f.Fetch(Config + "?nocache=1712.5");
        Assert.False(f.Request!.IsDone);
        host.Step(2);
        Assert.True(f.Request.Succeeded);
        Assert.Equal((200, "<plist/>"), (f.Request.StatusCode, f.Request.Text));
        Assert.Equal("<plist/>", f.Result);
        Assert.True(f.InFrame);
        // The rule matches by prefix, so the query string plays no part in choosing the answer,
        // yet it must reach the client unchanged.
        Assert.Equal(new[] { Config + "?nocache=1712.5" }, host.Http.Requested);
        bool late = false;
        // A handler added after completion has to run at once, since no later event would call it.
        f.Request.Completed += _ => late = true;
        Assert.True(late);
    }

    [Fact]
    public void UnansweredStaysPendingUntilARuleArrives()
    {
        using var host = HeadlessHost.Start();
        var r = Web.GetText(Config);
        host.Step(100);
        Assert.False(r.IsDone);
        Assert.Single(host.Http.Pending);
        // Rules are also applied to requests that are already waiting, so the next step fails this
        // one.
        host.Http.Fail("https://files.example.com/bucket/", "connection refused");
        host.Step();
        Assert.True(r.IsDone);
        Assert.Equal("connection refused", r.Error);
        Assert.Null(r.Text);
        Assert.Empty(host.Http.Pending);
    }

    [Fact]
    public void LongestPrefixWinsAndHttpErrorStatusesFail()
    {
        using var host = HeadlessHost.Start();
        host.Http.Answer("https://files.example.com/", "generic");
        host.Http.Answer("https://files.example.com/bucket/patch", "not here", 404);
        // This address matches only the shorter rule, while the patch address matches both and
        // must take the longer one with its 404.
        var config = Web.GetText(Config);
        var patch = Web.GetText("https://files.example.com/bucket/patch_v1.plist");
        host.Step();
        Assert.Equal("generic", config.Text);
        // an error page must never pass for the file (the patch would be cached)
        Assert.Equal(("HTTP 404", 404, (string?)null), (patch.Error, patch.StatusCode, patch.Text));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://files.example.com/a.plist")]
    [InlineData("javascript:alert(1)")]
    [InlineData("files.example.com/a.plist")]
    [InlineData("")]
    public void OnlyHttpAndHttpsAreFetched(string url)
    {
        using var host = HeadlessHost.Start();
        host.Http.Answer("", "anything");
        var r = Web.GetText(url);
        host.Step();
        Assert.Equal("unsupported address", r.Error);
        // The error alone would not show where the request stopped; the empty list shows it was
        // refused before reaching the client.
        Assert.Empty(host.Http.Requested);
    }

    [Fact]
    public void OversizedBodyAndAbortFail()
    {
        using var host = HeadlessHost.Start();
        host.Http.Answer("https://big.example.com/", new string('x', Web.MaxBytes + 1));
        var big = Web.GetText("https://big.example.com/huge.plist");
        var slow = Web.GetText("https://slow.example.com/a");
        slow.Abort();
        // a caller may ask for a smaller cap, never a larger one
        host.Http.Answer("https://small.example.com/", "0123456789");
        // The body is ten bytes: a cap of 9 refuses it and a cap of 10 lets it through, so the
        // limit itself is allowed.
        var capped = Web.GetText("https://small.example.com/a", maxBytes: 9);
        var fits = Web.GetText("https://small.example.com/b", maxBytes: 10);
        var raised = Web.GetText("https://big.example.com/again", maxBytes: int.MaxValue);
        host.Step();
        Assert.Equal("response too large", big.Error);
        Assert.Equal("aborted", slow.Error);
        Assert.Equal(("response too large", "0123456789"), (capped.Error, fits.Text));
        Assert.Equal("response too large", raised.Error);
    }

    [Fact]
    public void AThrowingCompletionHandlerIsLoggedAndOthersStillComplete()
    {
        // With rethrow off, the exception from the handler ends up in the log, where the last
        // assertion looks for it, instead of coming out of Step.
        using var host = HeadlessHost.Start(rethrow: false);
        host.Http.Answer("https://a.example.com/", "ok");
        var a = Web.GetText("https://a.example.com/1");
        var b = Web.GetText("https://a.example.com/2");
        a.Completed += _ => throw new InvalidOperationException("boom");
        host.Step();
        Assert.True(a.IsDone && b.IsDone);
        Assert.True(host.HasLog("boom", LogLevel.Error));
    }

    [Fact]
    public async Task SystemClientFetchesAndCapsARealTransfer()
    {
        using var listener = new HttpListener();
        int port = FreePort();
        listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
        listener.Start();
        // Serves exactly three requests in whatever order they arrive, so sending fewer would
        // leave the final wait on this task to time out.
        var serve = Task.Run(async () =>
        {
            for (int i = 0; i < 3; i++)
            {
                var ctx = await listener.GetContextAsync();
                var path = ctx.Request.Url!.AbsolutePath;
                if (path == "/missing") ctx.Response.StatusCode = 404;
                // no length header for the big one, so only the streaming cap can stop it
                if (path == "/big") ctx.Response.SendChunked = true;
                // The small body opens with a byte order mark, which must not show up in Text, and
                // has a two-byte character that proves UTF-8 decoding.
                var body = path == "/big" ? new byte[Web.MaxBytes + 10] : Encoding.UTF8.GetBytes("\uFEFFhello \u00e9");
                await ctx.Response.OutputStream.WriteAsync(body);
                ctx.Response.Close();
            }
        });

        using var client = new SystemHttpClient();
        var root = "http://127.0.0.1:" + port;
        var ok = new HttpRequest(root + "/config.plist", null);
        var missing = new HttpRequest(root + "/missing", null);
        var big = new HttpRequest(root + "/big", null);
        foreach (var r in new[] { ok, missing, big }) client.Send(r);
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!(ok.IsDone && missing.IsDone && big.IsDone) && DateTime.UtcNow < until)
        {
            await Task.Delay(10);
            Web.Pump();
        }
        Assert.Equal("hello \u00e9", ok.Text);
        Assert.Equal("HTTP 404", missing.Error);
        Assert.Equal("response too large", big.Error);
        await serve.WaitAsync(TimeSpan.FromSeconds(5));
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port, and stopping the listener releases it for
        // HttpListener to bind.
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
