/*
 * Feeds arbitrary schema text to the Lua protoc compiler and loads whatever compiles. Run hands
 * the input to a Lua chunk through FuzzScripts, which sets it as INPUT and throws a FuzzFinding
 * when the returned error is not an accepted one. The script environment is made on the first run
 * and kept for later ones, while the protoc instance is new each time.
 */
using System.Text;

namespace StoryHost.Fuzz;

/// <summary>.proto text as scripts compile and load it with protoc: a fault in the text is an error that starts with
/// the file's name, and a schema that compiled loads.</summary>
internal sealed class ProtoSchemaTarget : IFuzzTarget
{
    /// <summary>
    /// A compile error is returned as it stands, but a load error gets the prefix "load: ", so it
    /// fails the "fuzz.proto" test in Run and becomes a finding. The file name given to compile
    /// must match that test.
    /// </summary>
    private const string Chunk = """
        local protoc, pb = require 'protoc', require 'proto'
        local ok, set = pcall(protoc.compile, protoc.new(), INPUT, 'fuzz.proto')
        if not ok then return tostring(set) end
        local loaded, err = pcall(pb.load, set)
        if not loaded then return 'load: ' .. tostring(err) end
        return nil
        """;

    private FuzzScripts? _scripts;

    public void Run(byte[] data)
    {
        _scripts ??= new FuzzScripts();
        _scripts.Run(Chunk, "schema", data, error => error.StartsWith("fuzz.proto", StringComparison.Ordinal));
    }

    public IEnumerable<string> Tokens =>
        ["syntax", "\"proto2\"", "\"proto3\"", "package", "import", "public", "weak", "option", "message", "enum", "service",
         "rpc", "returns", "stream", "extend", "extensions", "reserved", "to", "max", "oneof", "map<", "group", "optional",
         "required", "repeated", "default", "packed", "json_name", "[", "]", "{", "}", "(", ")", "<", ">", ";", "=", ",", ".",
         "\"google/protobuf/descriptor.proto\"", "0x", "0", "-", "inf", "nan", "536870911", "19000", "4294967296", "\\x", "\\u",
         "/*", "//", "\n"];

    public IEnumerable<(string Name, byte[] Data)> Seeds(string repo)
    {
        foreach (var seed in FuzzSeeds.Files(repo, ".proto")) yield return seed;
        // Packs many proto2 constructs into one schema. The raw string leaves \x41\101 undecoded,
        // so the schema's own lexer has to read the hex and octal escapes, both "A".
        yield return ("services.proto", Encoding.UTF8.GetBytes("""
            syntax = "proto2";
            package a.b;
            import "google/protobuf/descriptor.proto";
            option java_package = "x";
            extend google.protobuf.FieldOptions { optional int32 tag = 50000; }
            message M {
              optional string s = 1 [default = "a\x41\101", (tag) = 3];
              repeated int32 r = 2 [packed = true];
              map<string, M> m = 3;
              oneof o { int64 i = 4; bytes b = 5; }
              optional group G = 6 { optional double d = 7 [default = -inf]; }
              extensions 100 to max;
              reserved 8, 9 to 11, "old";
              enum E { option allow_alias = true; A = 0; B = 0; C = -1; }
            }
            extend M { optional M.E e = 100; }
            service S { rpc Call (M) returns (stream M) { option deprecated = true; } }
            """));
    }
}
