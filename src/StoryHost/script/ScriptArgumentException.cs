namespace StoryHost.Script;

/// <summary>A script passed arguments that no native member accepts.</summary>
internal sealed class ScriptArgumentException(string message) : Exception(message);
