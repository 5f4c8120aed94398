/*
 * Decodes arbitrary bytes as a message of a known schema, then encodes the result again. Start
 * prepares a script environment with the fixture schemas and the globals TYPES and OPTIONS, which
 * the chunk uses to interpret the first two input bytes. A decoding error is accepted unless it
 * names a .NET exception, while a failure to encode what was just decoded is a finding. Seeds
 * builds its own environment the same way, so its type numbers agree with those in Run.
 */
namespace StoryHost.Fuzz;

/// <summary>Protocol-buffer messages off the wire, decoded by scripts with pb.decode against the test fixtures' schema
/// and encoded back. The first byte of the input picks the message type, the second the decoding options; a message
/// the decoder cannot read is a script error.</summary>
internal sealed class ProtoWireTarget : IFuzzTarget
{
    /// <summary>
    /// Position is the bit number in the second input byte: 5 (binary 101) turns on enum_as_value
    /// and int64_as_hexstring. Reordering the names changes what saved inputs mean.
    /// </summary>
    private static readonly string[] _options =
        ["enum_as_value", "int64_as_string", "int64_as_hexstring", "use_default_values", "use_default_metatable",
         "decode_default_array", "decode_default_message", "encode_default_values"];

    /// <summary>
    /// Missing header bytes count as 0, so empty input still runs. Encoding happens before the
    /// options are reset, so it sees the same ones as decoding; the reset comes before any return
    /// because the environment is reused and options would otherwise carry over into the next
    /// input.
    /// </summary>
    private const string Chunk = """
        local pb = require 'proto'
        local pick, flags = INPUT:byte(1) or 0, INPUT:byte(2) or 0
        local name = TYPES[pick % #TYPES + 1]
        for i, option in ipairs(OPTIONS) do
          if flags & (1 << (i - 1)) ~= 0 then pb.option(option) end
        end
        local ok, t = pcall(pb.decode, name, INPUT:sub(3))
        local encoded, err = true, nil
        if ok then encoded, err = pcall(pb.encode, name, t) end
        pb.option 'enum_as_name'; pb.option 'int64_as_number'; pb.option 'auto_default_values'
        pb.option 'no_decode_default_array'; pb.option 'no_decode_default_message'; pb.option 'no_encode_default_values'
        if not ok then return tostring(t) end
        if not encoded then return 'encode: ' .. tostring(err) end
        return nil
        """;

    private FuzzScripts? _scripts;

    public void Run(byte[] data)
    {
        _scripts ??= Start();
        _scripts.Run(Chunk, "wire", data, error => !error.StartsWith("encode: ", StringComparison.Ordinal));
    }

    private static FuzzScripts Start()
    {
        var scripts = new FuzzScripts();
        var fixtures = Path.Combine(FuzzScripts.Repo(), "tests/StoryHost.Tests/Script/Proto/Fixtures");
        scripts.Env.Global.Set("LEGACY", File.ReadAllText(Path.Combine(fixtures, "legacy.proto")));
        scripts.Env.Global.Set("SHAPES", File.ReadAllText(Path.Combine(fixtures, "shapes.proto")));
        // LEGACY and SHAPES must be set before this chunk reads them. Sorting TYPES makes a type
        // byte pick the same message whatever order pb.types lists them in.
        scripts.Env.DoString("""
            local protoc, pb = require 'protoc', require 'proto'
            local p = protoc.new()
            assert(p:load(LEGACY, 'legacy.proto'))
            assert(p:load(SHAPES, 'shapes.proto'))
            TYPES = {}
            for name, _, kind in pb.types() do
              if kind == 'message' then TYPES[#TYPES + 1] = name end
            end
            table.sort(TYPES)
            """, "schema");
        scripts.Env.DoString("OPTIONS = {" + string.Join(", ", _options.Select(o => $"'{o}'")) + "}");
        return scripts;
    }

    public IEnumerable<(string Name, byte[] Data)> Seeds(string repo)
    {
        // Each message type encoded from a table that sets its fields, read back by the encoder of the same schema.
        var scripts = Start();
        var count = Convert.ToInt32(scripts.Env.DoString("return #TYPES").FirstOrDefault());
        for (var i = 0; i < count; i++)
        {
            // Type byte i selects TYPES[i + 1], matching the chunk's modulo, and the zero after it
            // sets no options. Fields of other kinds keep what decoding an empty message gave. If
            // encoding fails, the seed is just those two bytes.
            scripts.Env.DoString($$"""
                local pb = require 'proto'
                local name = TYPES[{{i + 1}}]
                local t = pb.decode(name, '')
                for fname, _, ftype in pb.fields(name) do
                  if ftype == 'string' or ftype == 'bytes' then t[fname] = 'ab\0c'
                  elseif ftype == 'bool' then t[fname] = true
                  elseif ftype == 'double' or ftype == 'float' then t[fname] = 1.5
                  elseif ftype:find('int') or ftype:find('fixed') then t[fname] = -3
                  end
                end
                local ok, bytes = pcall(pb.encode, name, t)
                SEED = string.char({{i}}, 0) .. (ok and bytes or '')
                """);
            yield return ($"type{i}.bin", scripts.Env.Global.Get<byte[]>("SEED")!);
        }
    }
}
