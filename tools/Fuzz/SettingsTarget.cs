using System.Text;
using System.Text.Json;
using StoryHost.Host;
using StoryHost.Settings;

namespace StoryHost.Fuzz;

/// <summary>storyhost.json beside the program: a file that is not a settings object is one <see cref="UserError"/>,
/// which the program prints as its one line; so is a value a setting cannot take when the run's options are made of them.</summary>
internal sealed class SettingsTarget : IFuzzTarget
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"storyhost-fuzz-{Environment.ProcessId}", HostSettings.FileName);
    private readonly Dictionary<string, string> _noEnvironment = new();

    public void Run(byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        File.WriteAllBytes(_file, data);
        try
        {
            var settings = HostSettings.Load(_file, _noEnvironment, []);
            _ = settings.Describe().ToList();
            HostOptions.From(settings);
        }
        catch (UserError) { }
    }

    public IEnumerable<string> Tokens =>
        [.. FuzzSeeds.JsonTokens, .. HostSettings.Defaults().Known.Select(s => $"\"{s.Key}\"")];

    public IEnumerable<(string Name, byte[] Data)> Seeds(string repo)
    {
        var defaults = HostSettings.Defaults();
        var all = defaults.Known.ToDictionary(s => s.Key, s => (object)s.Default);
        yield return ("defaults.json", JsonSerializer.SerializeToUtf8Bytes(all, new JsonSerializerOptions { WriteIndented = true }));
        yield return ("readme.json", Encoding.UTF8.GetBytes(
            "{\n  // the demo's game\n  \"download_stall_seconds\": 30,\n  \"script_time_limit\": 5.5,\n  \"sdk\": \"editor\",\n  \"x\": null,\n}\n"));
    }
}
