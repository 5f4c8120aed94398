namespace StoryHost.Fuzz;

/// <summary>Every reader of outside input the harness can fuzz, by the name tools/fuzz takes. A target is made only
/// once the fuzzer runs: instrumented code that runs before it has nowhere to record its coverage.</summary>
internal static class FuzzTargets
{
    public static readonly (string Name, string Reads, Func<IFuzzTarget> Make)[] All =
    [
        ("scene", "scene and prefab files (JSON objects with components and fields)", () => new SceneTarget()),
        ("bundlelist", "version.txt, a list's signature and the bundle list (Base64 or JSON)", () => new BundleListTarget()),
        ("bundle", "content bundles (zip archives with a manifest and assets)", () => new BundleTarget()),
        ("protoschema", ".proto schema text, compiled by protoc and loaded", () => new ProtoSchemaTarget()),
        ("protowire", "protocol-buffer messages decoded by scripts (pb.decode)", () => new ProtoWireTarget()),
        ("settings", "storyhost.json, the settings file beside the program", () => new SettingsTarget()),
        ("story", "chapter text, read, checked and played by the story module in both languages", () => new StoryMarkupTarget()),
        ("requesthead", "the development server's request line, headers and form body", () => new RequestHeadTarget()),
    ];

    public static Func<IFuzzTarget>? Find(string name) => All.FirstOrDefault(t => t.Name == name).Make;
}
