using System.Diagnostics;
using StoryHost.Cli;
using StoryHost.Host;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Tween;

namespace StoryHost.Tests.Cli;

/// <summary>Runs the command line in this process with a scratch folder, restoring what a run changes.</summary>
public sealed class CliHarness : IDisposable
{

    public CliHarness()
    {
        Folder = Path.Combine(Path.GetTempPath(), "storyhost-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }
    public string Out { get; private set; } = "";
    public string Err { get; private set; } = "";

    /// <summary>What the last run's command ran with (its settings and build settings).</summary>
    public CommandContext? Host { get; private set; }

    /// <summary>Changes the options of each host a run builds.</summary>
    public Func<HostOptions, HostOptions>? Configure { get; set; }

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>Runs `storyhost args...`; a `run` or `lua` keeps its data in the scratch folder and plays the built-in sample unless told otherwise.</summary>
    public int Run(params string[] args)
    {
        var all = args;
        if (args.Length > 0 && args[0] is "run" or "lua")
        {
            if (!args.Contains("--data")) all = all.Append("--data").Append(PathOf("data")).ToArray();
            if (!args.Contains("--content")) all = all.Append("--content").Append(ContentLoader.BuiltInSample).ToArray();
        }
        var o = new StringWriter();
        var e = new StringWriter();
        var code = CommandLine.Run(all, o, e, c => Host = c, h => Configure?.Invoke(h) ?? h);
        Out = o.ToString();
        Err = e.ToString();
        return code;
    }

    /// <summary>The number of different colours of a PNG file, and its size.</summary>
    public static (int Colours, int Width, int Height) Inspect(string png)
    {
        var img = ImageCodec.Decode(File.ReadAllBytes(png)) ?? throw new InvalidDataException(png + " is not an image");
        var colours = new HashSet<int>();
        for (var i = 0; i < img.Rgba.Length; i += 4) colours.Add(img.Rgba[i] << 16 | img.Rgba[i + 1] << 8 | img.Rgba[i + 2]);
        return (colours.Count, img.Width, img.Height);
    }

    /// <summary>Starts the built program in its own process, with extra environment variables.</summary>
    public static (int Code, string Output) StartProgram(Dictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "storyhost.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new()) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(true);
            throw new TimeoutException("the program did not finish within two minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(false);
        LogHub.CloseFile();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
