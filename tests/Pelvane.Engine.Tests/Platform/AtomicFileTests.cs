/*
 * Checks that AtomicFile.WriteAllBytes replaces a file's content without writing through a link
 * that sits at the same path plus ".tmp". The work happens in a fresh temporary directory, which
 * is removed even on failure.
 */
using System.Text;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Platform;

public class AtomicFileTests
{
    [Fact]
    public void A_planted_link_beside_the_file_is_never_followed_and_no_temporary_file_is_left()
    {
        var dir = Directory.CreateTempSubdirectory("pelvane-atomic-").FullName;
        try
        {
            var victim = Path.Combine(dir, "victim.txt");
            File.WriteAllText(victim, "keep me");
            var path = Path.Combine(dir, "controls.json");
            // the fixed temporary name older builds wrote through
            File.CreateSymbolicLink(path + ".tmp", victim);

            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes("one"));
            // The first write creates the file and the second replaces an existing one.
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes("two"));

            Assert.Equal("two", File.ReadAllText(path));
            Assert.Equal("keep me", File.ReadAllText(victim));
            // Comparing the full listing shows that the link itself remains and nothing else was
            // left behind.
            Assert.Equal(new[] { "controls.json", "controls.json.tmp", "victim.txt" },
                Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
