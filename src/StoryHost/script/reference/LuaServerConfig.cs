using System.Text.Json;
using System.Text.Json.Nodes;

namespace StoryHost.Script.Reference;

/// <summary>
/// The language server's `.luarc.json` for a content folder: content files end in ".lua.txt", so they are associated
/// with Lua and require finds "Game/Lang" at "Lua/Game/Lang.lua.txt"; the annotations are its library and `native` a
/// known global.
/// </summary>
public static class LuaServerConfig
{
    public const string FileName = ".luarc.json";

    /// <summary>Writes <see cref="FileName"/> into <paramref name="contentDir"/>, naming <paramref name="annotationDir"/> relative to it.</summary>
    public static string Write(string contentDir, string annotationDir)
    {
        var library = Path.GetRelativePath(contentDir, annotationDir).Replace('\\', '/');
        var config = new JsonObject
        {
            ["$schema"] = "https://raw.githubusercontent.com/LuaLS/vscode-lua/master/setting/schema.json",
            ["files.associations"] = new JsonObject { ["*.lua.txt"] = "lua" },
            ["runtime.version"] = "Lua 5.4",
            ["runtime.path"] = new JsonArray("Lua/?.lua.txt", "Lua/?/init.lua.txt"),
            ["runtime.pathStrict"] = true,
            ["workspace.library"] = new JsonArray(library),
            ["diagnostics.globals"] = new JsonArray("native"),
        };
        var file = Path.Combine(contentDir, FileName);
        File.WriteAllText(file, config.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        return file;
    }
}
