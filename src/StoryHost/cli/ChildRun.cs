using System.Diagnostics;
using System.Globalization;

namespace StoryHost.Cli;

/// <summary>A bench's child process: a storyhost program started with arguments, timed from its start.</summary>
public static class ChildRun
{
    /// <summary>This build as it was started: its executable, or dotnet and its assembly.</summary>
    public static (string File, string? Dll) ThisProgram()
    {
        var path = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(path) == "dotnet" ? (path, typeof(ChildRun).Assembly.Location) : (path, null);
    }

    /// <summary>Milliseconds from starting the program to the output line containing <paramref name="until"/> (to its
    /// exit when null), and the peak resident memory the child reached; the run must succeed.</summary>
    public static (double Ms, double PeakMb) Time((string File, string? Dll) program, string? until, params string[] args)
    {
        var start = new ProcessStartInfo(program.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (program.Dll != null) start.ArgumentList.Add(program.Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        double? seen = null;
        double peak = 0;
        var lines = new List<string>();
        void Read(string? line)
        {
            if (line is null) return;
            lock (lines)
            {
                lines.Add(line);
                if (until != null && seen is null && line.Contains(until)) seen = watch.Elapsed.TotalMilliseconds;
                if (line.StartsWith("peak ", StringComparison.Ordinal) && line.EndsWith(" kB", StringComparison.Ordinal)
                    && double.TryParse(line[5..^3], NumberStyles.Float, CultureInfo.InvariantCulture, out var kb)) peak = Math.Max(peak, kb / 1024);
            }
        }
        p.OutputDataReceived += (_, e) => Read(e.Data);
        p.ErrorDataReceived += (_, e) => Read(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // The kernel's high-water mark of the child's resident memory, read until it exits (it only grows).
        while (!p.WaitForExit(TimeSpan.FromMilliseconds(10)))
        {
            if (watch.Elapsed > TimeSpan.FromMinutes(2))
            {
                p.Kill(true);
                throw new TimeoutException("the program did not finish within two minutes");
            }
            if (PeakResidentKb(p.Id) is > 0 and var kb)
                lock (lines) peak = Math.Max(peak, kb / 1024.0);
        }
        p.WaitForExit();
        var total = watch.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0 || (until != null && seen is null))
            throw new InvalidOperationException($"`{string.Join(' ', args)}` exited {p.ExitCode}: {lines.LastOrDefault(l => l.Length > 0)}");
        return (seen ?? total, peak);
    }

    /// <summary>The peak resident memory of a process (this one when null) in kB; 0 when it cannot be read.</summary>
    public static long PeakResidentKb(int? process = null)
    {
        try
        {
            foreach (var line in File.ReadLines(process is { } id ? $"/proc/{id}/status" : "/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { } // gone meanwhile
        return 0;
    }
}
