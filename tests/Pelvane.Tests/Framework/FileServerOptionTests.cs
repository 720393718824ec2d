/*
 * Checks the --file-server option twice over: parsing a good address into Options, and running the
 * whole program to see that a bad command line ends with code 2 and a message on the error writer.
 */
using Pelvane.Desktop;

namespace Pelvane.Tests.Framework;

public class FileServerOptionTests
{
    [Fact]
    public void AnHttpsServerIsTakenFromTheCommandLine()
    {
        Assert.True(Options.TryParse(new[] { "--headless", "--file-server", "https://files.example.com/game/" }, out var o, out var error), error);
        Assert.Equal("https://files.example.com/game/", o.FileServer);
        Assert.True(Options.TryParse(Array.Empty<string>(), out var plain, out _));
        Assert.Null(plain.FileServer);
    }

    /// <summary>
    /// The rows are a plain http address, one without a scheme, a missing value, and a valid
    /// address combined with --simulate. The last uses a good address so that only the combination
    /// can be the reason for refusal.
    /// </summary>
    [Theory]
    [InlineData("--file-server needs an https address", "--file-server", "http://files.example.com/")]
    [InlineData("--file-server needs an https address", "--file-server", "files.example.com")]
    [InlineData("--file-server needs an https address", "--file-server")]
    [InlineData("--simulate does not go with --file-server", "--simulate", "2", "--file-server", "https://files.example.com/")]
    public void AnythingElseExitsWithCode2(string message, params string[] args)
    {
        var errors = new StringWriter();
        Assert.Equal(2, Program.Run(args, new StringWriter(), errors));
        Assert.StartsWith("Pelvane: " + message, errors.ToString());
    }
}
