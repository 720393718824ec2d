namespace Pelvane.Engine;

// placeholder until the HTTP and camera services exist
public sealed partial class HeadlessBackend
{
    private sealed class NoHttp : IHttpClient { }
    public IHttpClient Http { get; } = new NoHttp();
    public ICameraDevice? Camera { get; set; }
}
