namespace StoryHost.Fuzz;

/// <summary>One reader of outside input under the fuzzer. <see cref="Run"/> returns normally for input the reader
/// turns away as it documents (a log line, an error result); anything it throws is a finding.</summary>
internal interface IFuzzTarget
{
    void Run(byte[] data);

    /// <summary>Starting inputs made from the repository's own content and test fixtures.</summary>
    IEnumerable<(string Name, byte[] Data)> Seeds(string repo);

    /// <summary>Words of the format for the fuzzer to splice in, which it would seldom find by flipping bits.</summary>
    IEnumerable<string> Tokens => [];
}
