using System.Globalization;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Where the app configuration and the patch table come from, and the one way they are fetched:
/// https only, a small size cap, and a body that must parse as a property list before anyone sees it.
/// Every failure reaches the caller as a reason text; nothing here throws.
/// </summary>
internal static class GameEngineRemoteFiles
{
    /// <summary>Largest configuration or patch accepted; real ones are a few kilobytes.</summary>
    public const int MaxBytes = 256 * 1024;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>
    /// The file server's base address, ending in "/": the command line, else the environment, else the
    /// build configuration. Null when none is set or the one set is not a plain https address (logged).
    /// </summary>
    public static string? BaseAddress(string logPrefix)
    {
        string? configured = GameEngineBuildConfiguration.FileServerOverride;
        if (string.IsNullOrWhiteSpace(configured)) configured = Environment.GetEnvironmentVariable(GameEngineBuildConfiguration.FileServerVariable);
        if (string.IsNullOrWhiteSpace(configured)) configured = GameEngine.buildConfiguration?.appConfigServer;
        if (string.IsNullOrWhiteSpace(configured)) return null;
        configured = configured.Trim();

        if (!Uri.TryCreate(configured, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            // not even an address: nothing of it is safe to repeat
            Log.Warn(logPrefix + ": refused the file server address, it is not an absolute https address");
            return null;
        }
        if (uri.Scheme != Uri.UriSchemeHttps || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            Log.Warn(logPrefix + ": refused the file server address '" + ForLog(uri) + "', only https addresses without query are fetched");
            return null;
        }
        var text = uri.AbsoluteUri;
        return text.EndsWith('/') ? text : text + "/";
    }

    /// <summary>The address of a file in the build's bucket with a fresh "?nocache=" stamp, or null without a server.</summary>
    public static string? FileAddress(string fileName, string logPrefix)
    {
        var server = BaseAddress(logPrefix);
        if (server == null) return null;
        var bucket = (GameEngine.buildConfiguration?.appConfigBucket ?? "").Trim('/');
        return server + (bucket.Length > 0 ? Uri.EscapeDataString(bucket) + "/" : "") + fileName + "?nocache=" + NoCacheStamp();
    }

    /// <summary>Seconds since 1970 by the local clock with a fraction, written alike in every culture.</summary>
    public static string NoCacheStamp()
    {
        double seconds = (GameEngineStorage.utcNow().ToLocalTime() - Epoch).TotalSeconds;
        return seconds.ToString("F3", CultureInfo.InvariantCulture);
    }

    /// <summary>Scheme, host, port and path only: no user info and no query reach a log line.</summary>
    public static string ForLog(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) ? ForLog(uri) : "(not an address)";

    private static string ForLog(Uri uri)
    {
        try
        {
            return uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        }
        catch (InvalidOperationException)
        {
            return "(not an address)";
        }
    }

    /// <summary>The address with its own "?nocache=" stamp but still without user info.</summary>
    public static string ForLogWithStamp(string address)
    {
        int q = address.IndexOf("?nocache=", StringComparison.Ordinal);
        return ForLog(address) + (q >= 0 ? address[q..] : "");
    }

    /// <summary>
    /// Fetches a property list. <paramref name="done"/> runs once on the main thread, with the parsed
    /// table (a fresh dictionary) or with null and the reason.
    /// </summary>
    public static void Fetch(string address, Action<GameEnginePropertyList?, string> done)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            done(null, "refused address " + ForLog(address));
            return;
        }
        var request = Web.GetText(address, MaxBytes);
        request.Completed += r => done(Parse(r, out var reason), reason);
    }

    private static GameEnginePropertyList? Parse(HttpRequest r, out string reason)
    {
        if (!r.Succeeded || r.Text == null)
        {
            reason = r.Error ?? "no answer";
            return null;
        }
        if (r.Text.Length == 0)
        {
            reason = "empty answer";
            return null;
        }
        // into a scratch table: a half-read answer must never pass for the whole one
        var scratch = new GameEnginePropertyList();
        if (!scratch.LoadFromString(r.Text))
        {
            reason = "the answer is not a property list";
            return null;
        }
        reason = "";
        return scratch;
    }
}
