using System.Diagnostics;
using StoryHost.Tests.Publish;

namespace StoryHost.Tests.Cli;

/// <summary>scripts/deps, run before the tests on a machine that has everything, finds it all for any user.</summary>
public sealed class DepsScriptTests
{
    private const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    [Fact]
    public async Task With_everything_installed_it_finds_it_all_as_an_ordinary_user_and_installs_nothing()
    {
        // An ordinary user: not root (who would install what it misses), and /sbin, where ldconfig lives, off the PATH.
        // The script and its table are copied where that user may read them (a checkout under /root is closed to it).
        var asRoot = Environment.UserName == "root";
        var copy = Directory.CreateTempSubdirectory("deps").FullName;
        try
        {
            foreach (var file in new[] { "scripts/deps", "src/StoryHost/cli/SystemLibraries.txt" })
            {
                var to = Path.Combine(copy, file);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(Path.Combine(PublishedBuild.RepositoryRoot, file), to);
            }
            if (!OperatingSystem.IsWindows())
                foreach (var dir in Directory.GetDirectories(copy, "*", SearchOption.AllDirectories).Append(copy)) File.SetUnixFileMode(dir, Open);
            // a listing cut short by a search that stopped at its first find once failed now and then: run it a few times
            for (var i = 0; i < 5; i++)
            {
                var start = new ProcessStartInfo(asRoot ? "setpriv" : "env") { RedirectStandardOutput = true, RedirectStandardError = true };
                if (asRoot) foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "env" }) start.ArgumentList.Add(a);
                foreach (var a in new[] { "-i", "PATH=/usr/local/bin:/usr/bin:/bin", "HOME=" + copy, "bash", Path.Combine(copy, "scripts/deps") })
                    start.ArgumentList.Add(a);
                using var p = Process.Start(start)!;
                var output = p.StandardOutput.ReadToEndAsync();
                var error = await p.StandardError.ReadToEndAsync();
                await p.WaitForExitAsync();
                Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {error}");
                Assert.Equal("", await output + error);
            }
        }
        finally { Directory.Delete(copy, true); }
    }
}
