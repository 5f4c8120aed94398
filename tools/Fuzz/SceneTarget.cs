using System.Text;
using StoryHost.Host;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Timing;

namespace StoryHost.Fuzz;

/// <summary>Scene and prefab files: every fault is a log line and reading goes on, so the reader itself never throws.
/// A file naming "Prefabs/Self" as a prefab names itself, as a file can through its assets.</summary>
internal sealed class SceneTarget : IFuzzTarget
{
    private const string SelfPrefab = "Prefabs/Self";
    private readonly IAssetResolver _assets;
    private Engine? _engine;
    private string _input = "";

    public SceneTarget() => _assets = new FuncAssetResolver((path, type) =>
        type == typeof(GameObject) && path == SelfPrefab ? SceneFile.LoadPrefab(_input, SelfPrefab, _assets) : null);

    public void Run(byte[] data)
    {
        if (_engine is null)
        {
            ComponentLayers.Register();
            _engine = new Engine(new ManualClock());
        }
        _input = Encoding.UTF8.GetString(data);
        SceneFile.ReadObjects(_input, "Scenes/Fuzz.scene", _assets);
    }

    public IEnumerable<(string Name, byte[] Data)> Seeds(string repo) => FuzzSeeds.Files(repo, ".scene", ".prefab");

    public IEnumerable<string> Tokens =>
        [.. FuzzSeeds.JsonTokens, "\"objects\"", "\"components\"", "\"fields\"", "\"prefab\"", "\"parent\"", "\"id\"",
         "\"type\"", "\"active\"", "\"name\"", $"\"{SelfPrefab}\"", "\"#FF000080\""];
}
