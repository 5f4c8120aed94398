namespace StoryHost.Script;

/// <summary>A script failed; the message carries the Lua error and its traceback.</summary>
public sealed class LuaScriptException(string message) : Exception(message);
