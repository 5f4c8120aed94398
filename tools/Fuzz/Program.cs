using SharpFuzz;
using StoryHost.Platform.Core;

namespace StoryHost.Fuzz;

/// <summary>
/// The fuzzing harness. "StoryHost.Fuzz TARGET" serves afl-fuzz (input on standard input); "--seed DIR REPO" writes the
/// starting corpus; "--replay FILE..." runs saved inputs once each and prints what happened, for turning a finding into
/// a test. tools/fuzz drives all three.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var make = args.Length > 0 ? FuzzTargets.Find(args[0]) : null;
        if (make is null)
        {
            Console.Error.WriteLine("usage: StoryHost.Fuzz TARGET [--seed DIR REPO | --replay FILE...]; targets:");
            foreach (var t in FuzzTargets.All) Console.Error.WriteLine($"  {t.Name,-12} {t.Reads}");
            return 2;
        }
        if (args.Length == 4 && args[1] == "--seed")
        {
            var target = make();
            Directory.CreateDirectory(args[2]);
            var n = 0;
            foreach (var (name, data) in target.Seeds(args[3]))
            {
                File.WriteAllBytes(Path.Combine(args[2], name), data);
                n++;
            }
            var tokens = target.Tokens.Select((t, i) => $"t{i}=\"{AflEscape(t)}\"").ToList();
            if (tokens.Count > 0) File.WriteAllLines(Path.Combine(args[2], "..", "tokens.dict"), tokens);
            Console.WriteLine($"{args[0]}: {n} seeds in {args[2]}");
            return n > 0 ? 0 : 1;
        }
        if (args.Length >= 3 && args[1] == "--replay")
        {
            var target = make();
            var failed = 0;
            foreach (var file in args.Skip(2))
            {
                try
                {
                    target.Run(File.ReadAllBytes(file));
                    Console.WriteLine($"{file}: read cleanly");
                }
                catch (Exception e)
                {
                    failed++;
                    Console.WriteLine($"{file}: {e}");
                }
            }
            return failed == 0 ? 0 : 1;
        }
        IFuzzTarget? fuzzed = null;
        Fuzzer.OutOfProcess.Run(stream =>
        {
            if (fuzzed is null)
            {
                LogHub.ConsoleEnabled = false; // the readers' log lines would only slow the fuzzer down
                fuzzed = make();
            }
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            fuzzed.Run(copy.ToArray());
        });
        return 0;
    }

    /// <summary>A dictionary entry's text as afl-fuzz reads it: printable ASCII as is, other bytes as \xNN.</summary>
    private static string AflEscape(string token) => string.Concat(System.Text.Encoding.UTF8.GetBytes(token)
        .Select(b => b is >= 0x20 and < 0x7F and not (byte)'"' and not (byte)'\\' ? ((char)b).ToString() : $"\\x{b:X2}"));
}
