namespace Pelvane.Engine;

/// <summary>
/// HTTP for tests: rules answer or fail every request whose address starts with a prefix
/// (the longest prefix wins); requests no rule matches stay pending until one is added.
/// </summary>
public sealed class HeadlessHttp : IHttpClient
{
    private readonly List<(string Prefix, int Status, string? Text, string? Error)> rules = new();
    private readonly List<HttpRequest> pending = new();
    private readonly List<string> requested = new();

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> Requested => requested;
    public IReadOnlyList<HttpRequest> Pending => pending;

    public void Answer(string urlPrefix, string text, int statusCode = 200) => AddRule(urlPrefix, statusCode, text ?? "", null);
    public void Fail(string urlPrefix, string error) => AddRule(urlPrefix, 0, null, error);

    public void ClearRules() => rules.Clear();

    public void Send(HttpRequest request)
    {
        requested.Add(request.Url);
        if (!TryAnswer(request)) pending.Add(request);
    }

    private void AddRule(string prefix, int status, string? text, string? error)
    {
        rules.RemoveAll(r => r.Prefix == prefix);
        rules.Add((prefix ?? "", status, text, error));
        pending.RemoveAll(TryAnswer);
    }

    private bool TryAnswer(HttpRequest request)
    {
        int best = -1;
        for (int i = 0; i < rules.Count; i++)
            if (request.Url.StartsWith(rules[i].Prefix, StringComparison.Ordinal) && (best < 0 || rules[i].Prefix.Length > rules[best].Prefix.Length))
                best = i;
        if (best < 0) return false;
        var r = rules[best];
        if (r.Error != null) request.DeliverError(r.Error);
        else request.Deliver(r.Status, r.Text ?? "");
        return true;
    }
}

public sealed partial class HeadlessBackend
{
    public HeadlessHttp Http { get; } = new();
    /// <summary>A real client to send requests to instead of the scripted <see cref="Http"/> (a local test server, a headless run of the game).</summary>
    public IHttpClient? Network { get; set; }
    IHttpClient IHostInfo.Http => Network ?? Http;
    /// <summary>Null: the machine has no camera (the default).</summary>
    public ICameraDevice? Camera { get; set; }
}
