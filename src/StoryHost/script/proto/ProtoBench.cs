/*
 * Measures how long scripts take to encode and decode three messages of different size and returns
 * the figures as text lines. Run prepares a Lua environment with the modules, a small schema and
 * sample values kept in Lua globals, then times each message with loops written in Lua. The
 * PerCall overload for scripts wraps such a loop in an action for the general one, which does the
 * timing. For the descriptor set, Google.Protobuf is timed on the same data and a ratio is added.
 */
using System.Diagnostics;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace StoryHost.Script.Proto;

/// <summary>Figures of the protocol-buffer modules: encode and decode per message from a script, with the reference
/// runtime's own parse and write of the same bytes as the baseline where it has the message's class.</summary>
public static class ProtoBench
{
    const string Schema = """
        syntax = "proto3";
        package bench;
        message Login { int64 id = 1; string name = 2; int32 level = 3; bool vip = 4; int64 coins = 5; }
        enum Kind { TEXT = 0; PHOTO = 1; VOICE = 2; }
        message Line { string sender = 1; string text = 2; int64 time = 3; repeated int32 flags = 4; Kind kind = 5; }
        message Page { repeated Line lines = 1; map<string, int32> unread = 2; }
        """;

    /// <summary>
    /// Needs both globals, BENCH_SCHEMA and DESCRIPTOR_SET, to be set beforehand. The values it
    /// leaves in globals are used by name in the timed loops, so renaming one means changing the
    /// table in Run too.
    /// </summary>
    const string Setup = """
        pb = require 'proto'
        assert(require('protoc'):load(BENCH_SCHEMA, 'bench.proto'))
        assert(pb.load(DESCRIPTOR_SET))
        login = { id = 1234567890123, name = '林晓雨', level = 42, vip = true, coins = 99999 }
        page = { lines = {}, unread = { ['林晓雨'] = 3, ['陈默'] = 1, ['苏婉'] = 7 } }
        for i = 1, 20 do
          page.lines[i] = { sender = '陈默', text = '今晚的月亮真好看，你那边能看到吗？', time = 1700000000000 + i, flags = { 1, i, 300 }, kind = i % 3 }
        end
        descriptors = pb.decode('google.protobuf.FileDescriptorSet', DESCRIPTOR_SET)
        """;

    public static IEnumerable<string> Run()
    {
        using var env = new LuaEnv(new GenConfig());
        ProtoModules.AddTo(env);
        // The descriptor of descriptor.proto is wrapped in a set of one file, giving a sizeable
        // real message whose C# class is at hand.
        var set = new FileDescriptorSet { File = { FileDescriptorProto.Parser.ParseFrom(FileDescriptorSet.Descriptor.File.SerializedData) } };
        var setBytes = set.ToByteArray();
        env.Global.Set("BENCH_SCHEMA", Schema);
        env.Global.Set("DESCRIPTOR_SET", setBytes);
        env.DoString(Setup, "bench");

        var lines = new List<string>();
        // The repetitions shrink as the messages grow, which keeps the running times within
        // bounds.
        foreach (var (label, type, value, reps) in new[]
        {
            ("login reply", "bench.Login", "login", 20000),
            ("chat page, 20 lines", "bench.Page", "page", 2000),
            ("descriptor.proto as a descriptor set", "google.protobuf.FileDescriptorSet", "descriptors", 200),
        })
        {
            var size = (long)env.DoString($"return #pb.encode('{type}', {value})")[0]!;
            // Copying the globals to locals keeps global table lookups out of the timed loop.
            double encode = PerCall(env, $"local pb, t, v = pb, '{type}', {value} for i = 1, {reps} do pb.encode(t, v) end", reps);
            // Left in a global because each DoString is a chunk of its own, and the decode loop
            // reads it from there.
            env.DoString($"bytes = pb.encode('{type}', {value})");
            double decode = PerCall(env, $"local pb, t, b = pb, '{type}', bytes for i = 1, {reps} do pb.decode(t, b) end", reps);
            var what = $"{label} ({size} bytes)";
            if (type.StartsWith("google."))
            {
                double write = PerCall(() => set.ToByteArray(), reps);
                double parse = PerCall(() => FileDescriptorSet.Parser.ParseFrom(setBytes), reps);
                // A ratio above 1 means the script path is slower than the C# library.
                lines.Add($"proto encode, {what}: {encode:F2} us a message (Google.Protobuf in C#: {write:F2} us, ratio {encode / write:F1})");
                lines.Add($"proto decode, {what}: {decode:F2} us a message (Google.Protobuf in C#: {parse:F2} us, ratio {decode / parse:F1})");
            }
            else
            {
                lines.Add($"proto encode, {what}: {encode:F2} us a message");
                lines.Add($"proto decode, {what}: {decode:F2} us a message");
            }
        }
        return lines;
    }

    static double PerCall(LuaEnv env, string loop, int reps)
    {
        var code = System.Text.Encoding.UTF8.GetBytes(loop);
        // The loop repeats inside Lua, so the action runs once per timing and the result is
        // divided by reps. Compiling the chunk is timed too, but spread over all repetitions. With
        // six runs in total, 20000 repetitions mean 120000 encodes.
        return PerCall(() => env.DoString(code, "bench"), 1) / reps;
    }

    /// <summary>The best of five timed runs after one untimed run (which lets the JIT settle), in microseconds a call.</summary>
    static double PerCall(Action action, int reps)
    {
        for (int i = 0; i < reps; i++) action();
        double best = double.MaxValue;
        for (int run = 0; run < 5; run++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < reps; i++) action();
            // Keeps the minimum, since interruptions such as garbage collection can only make a
            // run longer.
            best = Math.Min(best, sw.Elapsed.TotalMicroseconds / reps);
        }
        return best;
    }
}
