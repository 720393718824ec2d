/*
 * Checks that unusable arguments end in exit code 2 and a single error line. Most tests call
 * Program.Run inside the test process with their own writers, which exposes both streams; one
 * starts the real executable to cover the whole path to the exit code. Folder builds the bad paths
 * inside a scratch directory that the tests delete in a finally block.
 */
using Pelvane.Desktop;
using Pelvane.Tests.Storage;

namespace Pelvane.Tests.Simulation;

/// <summary>A command line that cannot be carried out says so in one line and exits 2: never a stack trace.</summary>
public class CommandLineFailureTests
{
    /// <summary>
    /// The first string selects a branch in Folder, the second is the expected end of the message.
    /// The nul case has no branch of its own and reaches the default arm, so a misspelt kind would
    /// silently test that path instead.
    /// </summary>
    public static TheoryData<string, string> UnusableFolders => new()
    {
        { "a file", "cannot be used: it is a file" },
        { "below a file", "cannot be used: part of the path is not a folder" },
        { "under /proc", "cannot be used: files cannot be made there" },
        { "a nul in the name", "cannot be used: it is not a valid path" },
    };

    private static string Folder(string kind, string scratch)
    {
        string file = Path.Combine(scratch, "afile");
        File.WriteAllText(file, "x");
        return kind switch
        {
            "a file" => file,
            "below a file" => Path.Combine(file, "below"),
            "under /proc" => "/proc/self/pelvane",
            _ => Path.Combine(scratch, "bad\0name"),
        };
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_data_folder_that_is_no_usable_folder_is_one_line_and_code_2(string kind, string said)
    {
        // Where /proc does not exist this case returns early and counts as passed.
        if (kind == "under /proc" && !Directory.Exists("/proc/self")) return;
        string scratch = Directory.CreateTempSubdirectory("pelvane-cli-").FullName;
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            string dir = Folder(kind, scratch);
            Assert.Equal(2, Program.Run(["--headless", "--frames", "2", "--data-dir", dir], output, errors));
            // Dropping empty pieces removes the one after the final line break. Any further line,
            // such as a stack trace, makes Single fail.
            var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Pelvane: --data-dir ", line);
            Assert.EndsWith(said, line);
            Assert.Equal("", output.ToString());
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    [Fact]
    public void The_executable_itself_prints_no_trace_for_these()
    {
        string scratch = Directory.CreateTempSubdirectory("pelvane-cli-").FullName;
        try
        {
            // The number is the largest int, so it parses but exceeds the match limit. The last
            // case names a directory as the CSV file, which cannot be opened for writing.
            var cases = new[]
            {
                new[] { "--headless", "--frames", "2", "--data-dir", Folder("a file", scratch) },
                ["--headless", "--frames", "2", "--data-dir", Folder("below a file", scratch)],
                ["--simulate", "2147483647"],
                ["--simulate", "1", "--csv", scratch],
            };
            foreach (var args in cases)
            {
                using var p = StoreProcess.Game(args);
                // The time limit makes a process that hangs, or really starts on the huge run,
                // fail the test.
                Assert.True(p.WaitForExit(30_000));
                Assert.Equal(2, p.ExitCode);
                var line = Assert.Single(p.Errors);
                Assert.StartsWith("Pelvane: ", line);
                Assert.Equal(0, p.LineCount);
            }
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    [Fact]
    public void Too_many_matches_for_one_run_are_refused_up_front()
    {
        var errors = new StringWriter();
        Assert.Equal(2, Program.Run(["--simulate", (Program.MaxSimulate + 1).ToString()], new StringWriter(), errors));
        Assert.Equal("Pelvane: --simulate plays at most 1000000 matches in one run (see --help)", errors.ToString().Trim());
        // The limit itself is still accepted. It is parsed and not run, as a million matches would
        // take far too long here.
        Assert.True(Options.TryParse(["--simulate", Program.MaxSimulate.ToString()], out _, out _));
    }

    [Fact]
    public void A_csv_on_a_full_disk_is_said_once_and_the_matches_and_summary_still_come()
    {
        if (!File.Exists("/dev/full")) return; // the one full disk every Linux has
        var output = new StringWriter();
        var errors = new StringWriter();

        // /dev/full opens normally and fails on writing, so the error appears during the run. That
        // is why the match line and the summary are expected along with code 2.
        int code = Program.Run(["--simulate", "1", "--time", "4", "--csv", "/dev/full"], output, errors);

        Assert.Equal(2, code);
        var said = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Pelvane: cannot write /dev/full any more: ", said);
        Assert.EndsWith("; the run goes on without it", said.TrimEnd());
        var lines = output.ToString();
        Assert.StartsWith("#1 ", lines);
        Assert.Contains("1 matches: 1 finished", lines);
        // a run inside this process leaves the content it made as every other test here expects it: made now
        Assert.False(ContentWarmup.MakeOnRead);
    }
}
