namespace StoryHost.Fuzz;

/// <summary>A fault the reader reported as its clean failure although it is not one (an exception turned into a script
/// error, say), raised so that the fuzzer records it as a crash.</summary>
internal sealed class FuzzFinding(string message) : Exception(message);
