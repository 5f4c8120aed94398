namespace StoryHost.Script;

/// <summary>A module source for require: the UTF-8 text of the module named path, or null when there is none.
/// The loader may change path to the name the chunk should carry.</summary>
public delegate byte[]? CustomLoader(ref string path);
