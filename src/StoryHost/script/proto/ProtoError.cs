namespace StoryHost.Script.Proto;

/// <summary>A failure that the calling script sees as a Lua error with this message.</summary>
internal sealed class ProtoError(string message) : Exception(message);
